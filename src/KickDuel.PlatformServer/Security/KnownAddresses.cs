namespace KickDuel.PlatformServer.Security;

/// <summary>
/// The addresses each account signed in from lately. Failures against an account from all addresses are
/// limited, but not for an address the owner used: strangers spending that allowance cannot lock him out.
/// Bounded: when full, new entries wait for old ones to expire.
/// </summary>
internal sealed class KnownAddresses(TimeProvider time, TimeSpan lifetime, int capacity) : IKnownAddresses
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, long> _seen = new(StringComparer.Ordinal);
    private long _lastPurge;

    public void Remember(string account, string address)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (_gate)
        {
            if (_seen.Count >= capacity)
            {
                Purge(now);
            }

            if (_seen.Count < capacity || _seen.ContainsKey(Key(account, address)))
            {
                _seen[Key(account, address)] = now;
            }
        }
    }

    public bool Knows(string account, string address)
    {
        var now = time.GetUtcNow().UtcTicks;
        lock (_gate)
        {
            return _seen.TryGetValue(Key(account, address), out var at) && now - at < lifetime.Ticks;
        }
    }

    private void Purge(long now)
    {
        // A full table is scanned at most once a minute.
        if (now - _lastPurge < TimeSpan.TicksPerMinute)
        {
            return;
        }

        _lastPurge = now;
        foreach (var (key, at) in _seen)
        {
            if (now - at >= lifetime.Ticks)
            {
                _seen.Remove(key);
            }
        }
    }

    private static string Key(string account, string address) => account + "\n" + address;
}
