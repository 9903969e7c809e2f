namespace KickDuel.Net.Rooms;

/// <summary>Counters of what the core refused or dropped, for logs, tests and benchmarks.</summary>
public sealed class RoomCoreStats
{
    public long PacketsReceived { get; internal set; }

    public long Malformed { get; internal set; }

    public long RateLimited { get; internal set; }

    public long Kicked { get; internal set; }

    public long CallsRelayed { get; internal set; }

    public long CallsDropped { get; internal set; }

    public long StatesRelayed { get; internal set; }

    public long StatesDropped { get; internal set; }

    public long RulesRefused { get; internal set; }
}
