/*
 * Sends the room name, then its rules through ValueCodec; the name is capped on reading. The
 * layout equals that of JoinOrMakeMessage and MakeCodeRoomMessage, so only the tag tells them
 * apart.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>Create a named room and enter it as its master.</summary>
public sealed record MakeRoomMessage(string Name, RoomRules Rules) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.MakeRoom);
        w.WriteString(Name);
        ValueCodec.WriteRules(w, Rules);
    }

    internal static MakeRoomMessage Read(ref PacketReader r) =>
        new(r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadRules(ref r));
}
