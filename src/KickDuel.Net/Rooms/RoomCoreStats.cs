namespace KickDuel.Net.Rooms;

/// <summary>Counters of what the core refused or dropped, for logs, tests and benchmarks.</summary>
public sealed class RoomCoreStats
{
    public long PacketsReceived { get; internal set; }

    public long Malformed { get; internal set; }

    public long RateLimited { get; internal set; }

    public long Kicked { get; internal set; }

    /// <summary>Links dropped for not saying hello in time.</summary>
    public long SilentDropped { get; internal set; }

    /// <summary>Rooms refused for an account's room limits.</summary>
    public long RoomsRefused { get; internal set; }

    /// <summary>Buffered calls and spawns refused for a buffer's byte limit.</summary>
    public long BufferRefused { get; internal set; }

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

    /// <summary>Room messages a device sent again that had already been applied.</summary>
    public long DuplicatesDropped { get; internal set; }

    /// <summary>Links dropped for a room message that skipped a number.</summary>
    public long OutOfSequence { get; internal set; }

    /// <summary>Rejoins that took a seat over from a link the server had not yet seen die.</summary>
    public long TakenOver { get; internal set; }

    /// <summary>Rejoins that resumed the seat's stream from the replay window.</summary>
    public long Resumed { get; internal set; }

    /// <summary>Rejoins that got the whole room because the window no longer reached back far enough.</summary>
    public long SnapshotRejoins { get; internal set; }

    /// <summary>Seated players whose link was lost without a leave (the seat is held for a rejoin).</summary>
    public long SeatsLost { get; internal set; }

    /// <summary>Unacknowledged room messages a full replay window let go.</summary>
    public long WindowEvicted { get; internal set; }
}
