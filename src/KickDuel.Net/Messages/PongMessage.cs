using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Answer to a ping: the client's send time and the server clock when the ping arrived.</summary>
public sealed record PongMessage(double ClientTime, double ServerTime) : ServerMessage
{
    public override void WriteTo(PacketWriter w) => Write(w, ClientTime, ServerTime);

    public static void Write(PacketWriter w, double clientTime, double serverTime)
    {
        w.WriteByte((byte)MessageTag.Pong);
        w.WriteDouble(clientTime);
        w.WriteDouble(serverTime);
    }

    internal static PongMessage Read(ref PacketReader r) => new(r.ReadDouble(), r.ReadDouble());
}
