using System.Collections.Concurrent;

namespace KickDuel.PlatformServer.Security;

/// <summary>Fixed-window counters per key (an account name or a client address), on the server's clock.</summary>
internal sealed class AttemptLimiter(TimeProvider time, TimeSpan window)
{
    private readonly ConcurrentDictionary<string, Counter> _counters = new(StringComparer.Ordinal);
    private long _lastPurge;

    /// <summary>Whether <paramref name="key"/> has used fewer than <paramref name="limit"/> attempts in its window.</summary>
    public bool Allows(string key, int limit) => Current(key) is not { } c || c.Count < limit;

    /// <summary>Counts one attempt; returns false when this one is over the limit.</summary>
    public bool Take(string key, int limit)
    {
        var now = time.GetUtcNow().UtcTicks;
        Purge(now);
        var c = _counters.AddOrUpdate(
            key,
            _ => new Counter(now, 1),
            (_, old) => now - old.Start >= window.Ticks ? new Counter(now, 1) : old with { Count = old.Count + 1 });
        return c.Count <= limit;
    }

    public void Count(string key) => Take(key, int.MaxValue);

    private Counter? Current(string key)
    {
        var now = time.GetUtcNow().UtcTicks;
        return _counters.TryGetValue(key, out var c) && now - c.Start < window.Ticks ? c : null;
    }

    private void Purge(long now)
    {
        var last = Interlocked.Read(ref _lastPurge);
        if (now - last < window.Ticks || Interlocked.CompareExchange(ref _lastPurge, now, last) != last)
        {
            return;
        }

        foreach (var (key, c) in _counters)
        {
            if (now - c.Start >= window.Ticks)
            {
                _counters.TryRemove(key, out _);
            }
        }
    }

    private sealed record Counter(long Start, int Count);
}
