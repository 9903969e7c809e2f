using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>
/// Make a private room under this name: random joins never find it, and the server gives it a join code
/// (the room property <c>"!code"</c>) that the owner passes to a friend.
/// </summary>
public sealed record MakeCodeRoomMessage(string Name, RoomRules Rules) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.MakeCodeRoom);
        w.WriteString(Name);
        ValueCodec.WriteRules(w, Rules);
    }

    internal static MakeCodeRoomMessage Read(ref PacketReader r) =>
        new(r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadRules(ref r));
}
