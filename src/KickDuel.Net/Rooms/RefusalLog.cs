namespace KickDuel.Net.Rooms;

/// <summary>
/// Keeps a refusal that repeats from one offender to one log line per period: the first is written, the
/// rest are counted and the count goes into the next line written after the period.
/// </summary>
public sealed class RefusalLog(double periodMs, Action<string> write)
{
    private readonly Dictionary<(string Offender, string Kind), Entry> _last = [];
    private double _lastSweep;

    /// <summary>Writes <paramref name="line"/> unless this offender had this refusal logged within the period.</summary>
    public void Refused(string offender, string kind, string line, double now)
    {
        var key = (offender, kind);
        if (_last.TryGetValue(key, out var e) && now - e.At < periodMs)
        {
            e.Suppressed++;
            return;
        }

        var more = e is { Suppressed: > 0 } ? $" ({e.Suppressed} more since the last line)" : string.Empty;
        _last[key] = new Entry { At = now };
        write(line + more);
        Sweep(now);
    }

    /// <summary>Forgets offenders quiet for a whole period, so a stream of one-off addresses cannot grow this without end.</summary>
    private void Sweep(double now)
    {
        if (now - _lastSweep < periodMs)
        {
            return;
        }

        _lastSweep = now;
        foreach (var (key, e) in _last)
        {
            if (now - e.At >= periodMs)
            {
                _last.Remove(key);
            }
        }
    }

    private sealed class Entry
    {
        public double At { get; init; }

        public int Suppressed { get; set; }
    }
}
