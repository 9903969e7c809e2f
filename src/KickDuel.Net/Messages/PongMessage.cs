using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>
/// Answer to a ping: the client's send time and the server clock when the ping arrived. It also
/// acknowledges the device's room messages: <see cref="Applied"/> is the highest number the server applied
/// from the seat whose stream is <see cref="Stream"/> (0 and 0 outside a room).
/// </summary>
public sealed record PongMessage(double ClientTime, double ServerTime, uint Stream, uint Applied) : ServerMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ClientTime, ServerTime, Stream, Applied);

    public static void Write(PacketWriter w, double clientTime, double serverTime, uint stream, uint applied)
    {
        w.WriteByte((byte)MessageTag.Pong);
        w.WriteDouble(clientTime);
        w.WriteDouble(serverTime);
        w.WriteVarUInt(stream);
        w.WriteVarUInt(applied);
    }

    internal static PongMessage Read(ref PacketReader r) => new(r.ReadDouble(), r.ReadDouble(), r.ReadVarUInt(), r.ReadVarUInt());
}
