namespace KickDuel.Game.StakeClient;

/// <summary>
/// Where a staked match stands on this device, in order: a step only ever moves forward. The last three
/// are the platform's outcomes; each closes the record.
/// </summary>
public enum StakeStep
{
    /// <summary>The balance check passed: the play intent is open, no stake is held.</summary>
    Checked = 0,

    /// <summary>The master chose a registration key and asked for the match; the stakes may be held.</summary>
    Registering = 1,

    /// <summary>The platform holds both stakes under a match id.</summary>
    Registered = 2,

    /// <summary>The match started: until a report says otherwise, it counts as lost (the opponent as winner).</summary>
    Started = 3,

    /// <summary>The winner (or "null") is decided on this device and reported until the platform settles.</summary>
    Reported = 4,

    Settled = 5,

    Refunded = 6,

    Disputed = 7,
}
