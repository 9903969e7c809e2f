using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Clock sample request; the client's send time comes back in the pong.</summary>
public sealed record PingMessage(double ClientTime) : ClientMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ClientTime);

    public static void Write(PacketWriter w, double clientTime)
    {
        w.WriteByte((byte)MessageTag.Ping);
        w.WriteDouble(clientTime);
    }

    internal static PingMessage Read(ref PacketReader r) => new(r.ReadDouble());
}
