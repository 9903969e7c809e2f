using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>A player left for good (left, or its time-to-live ran out).</summary>
public sealed record PlayerLeftMessage(int PlayerId) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.PlayerLeft);
        w.WriteVarInt(PlayerId);
    }

    internal static PlayerLeftMessage Read(ref PacketReader r) => new(r.ReadVarInt());
}
