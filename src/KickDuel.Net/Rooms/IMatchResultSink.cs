namespace KickDuel.Net.Rooms;

/// <summary>
/// Where a room's referee sends what it decided (the platform server). Calls return at once and never throw:
/// the sink delivers in the background and keeps trying until the platform answers.
/// </summary>
public interface IMatchResultSink
{
    /// <summary>The room will referee this staked match: the players' own reports no longer settle it.</summary>
    void Claim(RefereeClaim claim);

    /// <summary>The match's result as the referee decided it.</summary>
    void Report(RefereeResult result);
}
