/*
 * Wraps one RoomMember behind its tag and leaves the member's layout to ValueCodec; it travels
 * numbered, as part of the room's reliable stream.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A new player took a seat.</summary>
public sealed record PlayerEnteredMessage(RoomMember Player) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.PlayerEntered);
        ValueCodec.WriteMember(w, Player);
    }

    internal static PlayerEnteredMessage Read(ref PacketReader r) => new(ValueCodec.ReadMember(ref r));
}
