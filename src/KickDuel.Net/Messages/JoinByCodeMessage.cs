using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Join the private room that holds this join code.</summary>
public sealed record JoinByCodeMessage(string Code) : ClientMessage
{
    public override void WriteTo(PacketWriter w)
    {
        w.WriteByte((byte)MessageTag.JoinByCode);
        w.WriteString(Code);
    }

    internal static JoinByCodeMessage Read(ref PacketReader r) => new(r.ReadString(WireLimits.MaxNameBytes));
}
