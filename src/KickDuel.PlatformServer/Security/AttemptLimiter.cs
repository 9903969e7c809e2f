namespace KickDuel.PlatformServer.Security;

/// <summary>
/// Fixed-window attempt counters per key (an account name, a client address, or both), on the server's clock.
/// An attempt is taken from every counter it is limited by at once, before the work it guards, under one
/// lock: concurrent attempts can never pass more than the allowance, and a refused one costs nothing.
/// </summary>
internal sealed class AttemptLimiter(TimeProvider time) : IAttemptLimiter
{
    private static readonly TimeSpan PurgeEvery = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private long _lastPurge;

    /// <summary>
    /// Takes one attempt from each limit, or from none when any of them is used up; then
    /// <paramref name="retryAfter"/> is how long until every used-up one has room again.
    /// </summary>
    public Attempt? TryTake(ReadOnlySpan<Limit> limits, out TimeSpan retryAfter)
    {
        var now = time.GetUtcNow().UtcTicks;
        retryAfter = TimeSpan.Zero;
        lock (_gate)
        {
            Purge(now);
            var refused = false;
            foreach (var limit in limits)
            {
                if (_counters.TryGetValue(limit.Key, out var c) && now - c.Start < c.Window && c.Count >= limit.Allowance)
                {
                    refused = true;
                    var wait = TimeSpan.FromTicks(c.Start + c.Window - now);
                    retryAfter = wait > retryAfter ? wait : retryAfter;
                }
                else if (limit.Allowance <= 0)
                {
                    refused = true;
                    retryAfter = limit.Window > retryAfter ? limit.Window : retryAfter;
                }
            }

            if (refused)
            {
                return null;
            }

            var taken = new Counter[limits.Length];
            for (var i = 0; i < limits.Length; i++)
            {
                var limit = limits[i];
                if (!_counters.TryGetValue(limit.Key, out var c) || now - c.Start >= c.Window)
                {
                    c = new Counter(now, limit.Window.Ticks);
                    _counters[limit.Key] = c;
                }

                c.Count++;
                taken[i] = c;
            }

            return new Attempt(() => Release(taken));
        }
    }

    /// <summary>Gives an attempt back (it succeeded, so it counts against nobody).</summary>
    private void Release(Counter[] taken)
    {
        lock (_gate)
        {
            foreach (var c in taken)
            {
                // A counter whose window has since restarted was replaced; giving back to the old one is harmless.
                c.Count = Math.Max(0, c.Count - 1);
            }
        }
    }

    private void Purge(long now)
    {
        if (now - _lastPurge < PurgeEvery.Ticks)
        {
            return;
        }

        _lastPurge = now;
        foreach (var (key, c) in _counters)
        {
            if (now - c.Start >= c.Window)
            {
                _counters.Remove(key);
            }
        }
    }

    /// <summary>An allowance of <paramref name="Allowance"/> attempts per <paramref name="Window"/> for <paramref name="Key"/>.</summary>
    public readonly record struct Limit(string Key, int Allowance, TimeSpan Window);

    /// <summary>One attempt taken; <see cref="Succeeded"/> gives it back, otherwise it stays counted.</summary>
    public sealed class Attempt(Action release)
    {
        private Action? _release = release;

        public void Succeeded() => Interlocked.Exchange(ref _release, null)?.Invoke();
    }

    internal sealed class Counter(long start, long window)
    {
        public long Start { get; } = start;

        public long Window { get; } = window;

        public int Count { get; set; }
    }
}
