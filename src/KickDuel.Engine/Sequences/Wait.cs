namespace KickDuel.Engine.Sequences;

/// <summary>What a sequence yields to pause. <c>yield return null</c> waits for the next frame too;
/// yielding another iterator runs it in place, yielding a <see cref="Sequence"/> waits for it to end.</summary>
public abstract class Wait
{
    public static readonly Wait NextFrame = new FrameWait(false);

    public static readonly Wait EndOfFrame = new FrameWait(true);

    public static Wait Seconds(double seconds) => new SecondsWait(seconds);

    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FrameWait(bool endOfFrame) : Wait
    {
        public bool IsEndOfFrame { get; } = endOfFrame;
    }

    internal sealed class SecondsWait(double seconds) : Wait
    {
        public double Duration { get; } = seconds;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
