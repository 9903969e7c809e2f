using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>The master client changed after the old one left for good.</summary>
public sealed record MasterSwitchedMessage(int PlayerId) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.MasterSwitched);
        w.WriteVarInt(PlayerId);
    }

    internal static MasterSwitchedMessage Read(ref PacketReader r) => new(r.ReadVarInt());
}
