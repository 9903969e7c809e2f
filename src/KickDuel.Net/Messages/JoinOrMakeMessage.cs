using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// Join the oldest open public room with space, or, when there is none, make one under this name and enter
/// it as its master: one step on the server, so two players asking at once never end in two lone rooms.
/// </summary>
public sealed record JoinOrMakeMessage(string Name, RoomRules Rules) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.JoinOrMake);
        w.WriteString(Name);
        ValueCodec.WriteRules(w, Rules);
    }

    internal static JoinOrMakeMessage Read(ref PacketReader r) =>
        new(r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadRules(ref r));
}
