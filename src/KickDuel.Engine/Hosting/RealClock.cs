/*
 * Reports the seconds elapsed since this instance was created.
 */
using System.Diagnostics;

namespace KickDuel.Engine.Hosting;

/// <summary>The window's clock: monotonic wall time.</summary>
public sealed class RealClock : IClock
{
#pragma warning disable RS0030 // the one place that reads wall time
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>
    /// The cast keeps the fraction: whole-number division would turn 1.5 s into 1.
    /// </summary>
    public double Now => (Stopwatch.GetTimestamp() - _start) / (double)Stopwatch.Frequency;
#pragma warning restore RS0030
}
