namespace KickDuel.Engine.Services;

/// <summary>Why no reply arrived: the words a player is shown differ for each.</summary>
public enum HttpFailure
{
    /// <summary>A reply arrived.</summary>
    None = 0,

    /// <summary>The request was never sent or broke off for another reason (a bad address, a refused header, a reply cut short).</summary>
    Other = 1,

    /// <summary>No connection could be made: nothing listens there, the name does not resolve, no route.</summary>
    NotReachable = 2,

    /// <summary>The time limit ran out before the reply was in.</summary>
    TimedOut = 3,
}
