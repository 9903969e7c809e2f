using KickDuel.Net.Codec;

namespace KickDuel.Net.Messages;

/// <summary>Join any open, visible room with space.</summary>
public sealed record JoinAnyMessage : ClientMessage
{
    public static readonly JoinAnyMessage Instance = new();

    public override void WriteTo(PacketWriter w) => w.WriteByte((byte)MessageTag.JoinAny);
}
