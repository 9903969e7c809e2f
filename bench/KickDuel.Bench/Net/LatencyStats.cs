/*
 * Collects operation times in milliseconds and reports percentiles from them, printed in
 * microseconds. Measure runs the operation untimed first, then times each call separately; other
 * callers can feed samples through Add, which locks the list.
 */
using System.Diagnostics;

namespace KickDuel.Bench.Net;

/// <summary>Per-operation timings and their median and tail.</summary>
internal sealed class LatencyStats(string name)
{
    private readonly List<double> _samplesMs = [];

    public string Name { get; } = name;

    public int Count => _samplesMs.Count;

    public double Median => Percentile(50);

    public double P99 => Percentile(99);

    public static LatencyStats Measure(string name, int warmup, int count, Action op)
    {
        for (var i = 0; i < warmup; i++)
        {
            op();
        }

        var stats = new LatencyStats(name);
        for (var i = 0; i < count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            op();
            stats.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        return stats;
    }

    public void Add(double ms)
    {
        lock (_samplesMs)
        {
            _samplesMs.Add(ms);
        }
    }

    public void Clear()
    {
        lock (_samplesMs)
        {
            _samplesMs.Clear();
        }
    }

    public void AddAll(LatencyStats other)
    {
        lock (other._samplesMs)
        {
            lock (_samplesMs)
            {
                _samplesMs.AddRange(other._samplesMs);
            }
        }
    }

    public double Percentile(double p)
    {
        lock (_samplesMs)
        {
            // NaN marks an empty set, so a report shows no number instead of a false zero.
            if (_samplesMs.Count == 0)
            {
                return double.NaN;
            }

            var sorted = _samplesMs.Order().ToArray();
            // Nearest rank, without interpolation: for 10 samples the 99th percentile is ceil(9.9)
            // - 1 = index 9, the largest, and the median of 4 samples is index 1, the second
            // smallest. The clamp keeps a percentile of 0 from giving index -1.
            var index = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
            return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
        }
    }

    public override string ToString() => $"{Name,-28} n={Count,6}  median {Median * 1000,8:F1} us  p99 {P99 * 1000,8:F1} us";
}
