namespace KickDuel.PlatformServer.Security;

/// <summary>Attempt counters: in this process (<see cref="AttemptLimiter"/>) or in a database several processes share.</summary>
internal interface IAttemptLimiter
{
    /// <summary>
    /// Takes one attempt from each limit, or from none when any of them is used up; then
    /// <paramref name="retryAfter"/> is how long until every used-up one has room again.
    /// </summary>
    AttemptLimiter.Attempt? TryTake(ReadOnlySpan<AttemptLimiter.Limit> limits, out TimeSpan retryAfter);
}
