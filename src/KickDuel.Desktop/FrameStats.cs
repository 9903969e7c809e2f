/*
 * Times each frame between a Begin and its End into a ring of 4096 samples, from which Summary
 * computes its figures.
 */
using System.Diagnostics;
using System.Globalization;

namespace KickDuel.Desktop;

/// <summary>Wall time of the recent frames, for one log line at exit.</summary>
internal sealed class FrameStats
{
    private readonly double[] _ms = new double[4096];
    private long _count;
    private long _start;

    public long Count => _count;

    public void Begin() => _start = Stopwatch.GetTimestamp();

    /// <summary>
    /// The running count modulo 4096 picks the slot, so frame 4097 overwrites frame 1.
    /// </summary>
    public void End() => _ms[_count++ % _ms.Length] = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;

    public string Summary()
    {
        var n = (int)Math.Min(_count, _ms.Length);
        if (n == 0)
        {
            return "no frames";
        }

        // The range makes a copy, so sorting leaves the ring itself untouched.
        var sorted = _ms[..n];
        Array.Sort(sorted);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{_count} frames, median {sorted[n / 2]:0.00} ms, p99 {sorted[Math.Min(n - 1, (int)(n * 0.99))]:0.00} ms, max {sorted[^1]:0.00} ms");
    }
}
