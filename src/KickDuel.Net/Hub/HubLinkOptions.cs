namespace KickDuel.Net.Hub;

/// <summary>Simulated network of one hub link, per direction. All times are virtual milliseconds.</summary>
public sealed record HubLinkOptions
{
    public static readonly HubLinkOptions Instant = new();

    public double LatencyMs { get; init; }

    /// <summary>Each packet's one-way delay is latency plus a uniform draw in [-jitter, +jitter].</summary>
    public double JitterMs { get; init; }

    /// <summary>Chance a packet is lost: unreliable and sequenced packets vanish, reliable ones arrive a resend later.</summary>
    public double LossRate { get; init; }

    /// <summary>How long a cut link takes to be declared dead on both ends.</summary>
    public double TimeoutMs { get; init; } = 2000;
}
