namespace KickDuel.Net.Session;

/// <summary>Client-side settings shared by both session kinds.</summary>
public sealed class SessionOptions
{
    /// <summary>Pings sent quickly after connecting, to get a good clock estimate at once.</summary>
    public int FastPings { get; init; } = 20;

    public double FastPingIntervalMs { get; init; } = 25;

    /// <summary>Steady re-sync interval.</summary>
    public double PingIntervalMs { get; init; } = 250;

    /// <summary>Samples the clock estimate chooses its best round trip from.</summary>
    public int ClockWindow { get; init; } = 64;

    /// <summary>How long the link survives while the owner does not service the session.</summary>
    public double KeepAliveMs { get; init; } = 10_000;

    /// <summary>
    /// Room messages kept until the server acknowledges them (so a rejoin can send them again), in bytes;
    /// past this a room send is refused. A device in a healthy room holds a quarter second of its traffic.
    /// </summary>
    public int MaxUnacknowledgedBytes { get; init; } = 256 * 1024;

    /// <summary>State updates per second the game should send (the wrapper reads it).</summary>
    public int SendRate { get; init; } = 20;

    public Action<string>? Log { get; init; }
}
