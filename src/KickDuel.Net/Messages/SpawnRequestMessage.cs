using KickDuel.Net.Codec;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Messages;

/// <summary>Create a networked object on every device; the server assigns its id and the sender owns it.</summary>
public sealed record SpawnRequestMessage(uint RequestId, string Template, Vec3 Position, Vec3 Rotation, byte Group) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.SpawnRequest);
        w.WriteVarUInt(RequestId);
        w.WriteString(Template);
        ValueCodec.WriteVector(w, Position);
        ValueCodec.WriteVector(w, Rotation);
        w.WriteByte(Group);
    }

    internal static SpawnRequestMessage Read(ref PacketReader r) =>
        new(r.ReadVarUInt(), r.ReadString(WireLimits.MaxNameBytes), ValueCodec.ReadVector(ref r), ValueCodec.ReadVector(ref r), r.ReadByte());
}
