namespace KickDuel.RoomServer.Cluster;

/// <summary>How a room server takes part in a cluster on Redis.</summary>
public sealed class ClusterOptions
{
    /// <summary>The Redis server, HOST:PORT.</summary>
    public required ClusterAddress Redis { get; init; }

    /// <summary>Read from the environment, never the command line, where any user could see it; null: none.</summary>
    public string? RedisPassword { get; init; }

    /// <summary>
    /// How long this server's entries live in Redis without being renewed: a server that dies leaves the
    /// directory within this.
    /// </summary>
    public int ExpiryMs { get; init; } = 4_000;

    /// <summary>Each period the server writes its changed rooms, renews its entries and reads everyone else's.</summary>
    public int PeriodMs { get; init; } = 500;

    /// <summary>Join codes claimed ahead, so making a private room never waits on Redis.</summary>
    public int CodesAhead { get; init; } = 8;

    public string KeyPrefix { get; init; } = "kickduel:";

    /// <summary>A start that cannot reach Redis gives up after this.</summary>
    public int ConnectTimeoutMs { get; init; } = 3_000;

    public Action<string>? Log { get; init; }
}
