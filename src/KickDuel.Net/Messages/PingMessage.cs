using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>
/// Clock sample request; the client's send time comes back in the pong. It also acknowledges the room
/// stream: <see cref="Applied"/> is the highest number the device applied on stream <see cref="Stream"/>
/// (0 and 0 outside a room), so the server can let those messages go.
/// </summary>
public sealed record PingMessage(double ClientTime, uint Stream, uint Applied) : ClientMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ClientTime, Stream, Applied);

    public static void Write(PacketWriter w, double clientTime, uint stream, uint applied)
    {
        w.WriteByte((byte)MessageTag.Ping);
        w.WriteDouble(clientTime);
        w.WriteVarUInt(stream);
        w.WriteVarUInt(applied);
    }

    internal static PingMessage Read(ref PacketReader r) => new(r.ReadDouble(), r.ReadVarUInt(), r.ReadVarUInt());
}
