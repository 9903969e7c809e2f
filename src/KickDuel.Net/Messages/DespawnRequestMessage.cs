/*
 * Encodes a despawn as its tag and a varint spawn id; MessageCodec takes the tag before Read,
 * which therefore starts at the id.
 */
using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Remove a networked object everywhere.</summary>
public sealed record DespawnRequestMessage(int SpawnId) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.DespawnRequest);
        w.WriteVarInt(SpawnId);
    }

    internal static DespawnRequestMessage Read(ref PacketReader r) => new(r.ReadVarInt());
}
