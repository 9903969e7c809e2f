/*
 * Holds a time that callers move forward by a duration or to an absolute value; both ways reject a
 * backward step and accept zero.
 */
namespace KickDuel.Net.Timing;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTimeSource(double startMs = 0) : ITimeSource
{
    public double NowMs { get; private set; } = startMs;

    public void Advance(double ms)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(ms);
        NowMs += ms;
    }

    public void Set(double ms)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(ms, NowMs);
        NowMs = ms;
    }
}
