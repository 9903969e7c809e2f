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

    public long SealedReleased { get; internal set; }

    /// <summary>Sealed calls refused by the key rules (a second call, a released or another open key, another view).</summary>
    public long SealedRefused { get; internal set; }

    /// <summary>Referees switched off after an exception.</summary>
    public long RefereeFailures { get; internal set; }
}
