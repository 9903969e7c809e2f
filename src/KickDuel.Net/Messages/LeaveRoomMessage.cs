using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Leave the room for good (a final departure).</summary>
public sealed record LeaveRoomMessage : ClientMessage
{
    public static readonly LeaveRoomMessage Instance = new();

    public override void WriteTo(PacketWriter w) => w.WriteByte((byte)MessageTag.LeaveRoom);
}
