using System.Diagnostics;

namespace KickDuel.Net.Timing;

/// <summary>Monotonic wall time, for the real server and the network client.</summary>
public sealed class SystemTimeSource : ITimeSource
{
    public static readonly SystemTimeSource Instance = new();

    private readonly long _start = Stopwatch.GetTimestamp();

    public double NowMs => Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
}
