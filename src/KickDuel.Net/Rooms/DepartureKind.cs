namespace KickDuel.Net.Rooms;

/// <summary>How a player left a room for good.</summary>
public enum DepartureKind
{
    /// <summary>It left (a leave, or a disconnect that carried one).</summary>
    Left,

    /// <summary>Its link was lost and the seat's time-to-live ran out.</summary>
    TimeToLiveEnded,
}
