using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>The server confirms that this client is no longer in a room.</summary>
public sealed record LeftRoomMessage : ServerMessage
{
    public static readonly LeftRoomMessage Instance = new();

    public override void WriteTo(PacketWriter w) => w.WriteByte((byte)MessageTag.LeftRoom);
}
