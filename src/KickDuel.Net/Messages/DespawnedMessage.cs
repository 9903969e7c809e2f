/*
 * Tells a client which spawn id to drop, as a tag and a varint; IsNumbered counts it in the room's
 * reliable stream.
 */
using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>A networked object is gone.</summary>
public sealed record DespawnedMessage(int SpawnId) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Despawned);
        w.WriteVarInt(SpawnId);
    }

    internal static DespawnedMessage Read(ref PacketReader r) => new(r.ReadVarInt());
}
