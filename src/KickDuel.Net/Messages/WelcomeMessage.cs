using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>The connection is accepted; carries the server clock at the moment of sending.</summary>
public sealed record WelcomeMessage(double ServerTime) : ServerMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.Welcome);
        w.WriteDouble(ServerTime);
    }

    internal static WelcomeMessage Read(ref PacketReader r) => new(r.ReadDouble());
}
