/*
 * Encodes a spawned object as a tag followed by its fields in declaration order, and Read rebuilds
 * it from the bytes after the tag.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>A networked object exists. <see cref="RequestId"/> lets the owner match it to its request.</summary>
public sealed record SpawnedMessage(int SpawnId, int OwnerId, uint RequestId, string Template, Vec3 Position, Vec3 Rotation, byte Group) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Spawned);
        w.WriteVarInt(SpawnId);
        w.WriteVarInt(OwnerId);
        w.WriteVarUInt(RequestId);
        w.WriteString(Template);
        ValueCodec.WriteVector(w, Position);
        ValueCodec.WriteVector(w, Rotation);
        w.WriteByte(Group);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so this list must follow WriteTo's order; swapping the
    /// two vector reads would still compile but exchange position and rotation.
    /// </summary>
    internal static SpawnedMessage Read(ref PacketReader r) =>
        new(r.ReadVarInt(), r.ReadVarInt(), r.ReadVarUInt(), r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadVector(ref r), ValueCodec.ReadVector(ref r), r.ReadByte());
}
