using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// Join the public room of this name. With <see cref="MakeName"/> (a redirected join-or-make), a room that
/// cannot be joined any more falls back to a join-or-make on this server, answered as a make.
/// </summary>
public sealed record JoinRoomMessage(string Name, string? MakeName = null, RoomRules? MakeRules = null) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.JoinRoom);
        w.WriteString(Name);
        w.WriteBool(MakeName is not null && MakeRules is not null);
        if (MakeName is not null && MakeRules is { } rules)
        {
            w.WriteString(MakeName);
            ValueCodec.WriteRules(w, rules);
        }
    }

    internal static JoinRoomMessage Read(ref PacketReader r)
    {
        var name = r.ReadString(WireLimits.MaxNameBytes);
        return r.ReadBool() ? new(name, r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadRules(ref r)) : new(name);
    }
}
