/*
 * Drives an iterator in steps, with yielded iterators stacked on top of the one that yielded them.
 * The runner calls Step once at the start, and afterwards only when IsReady accepts the current
 * phase of the frame. Step clears the previous wait, runs until a yield sets a new one, and
 * IsReady tests that wait later. Finishing, stopping, a failure or an inactive owner all end in
 * Stop, after which the runner drops the sequence.
 */
using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Sequences;

/// <summary>A running timed sequence: a C# iterator owned by a behaviour, resumed by the host loop.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt;
    private long _resumeFrame;
    private Func<bool>? _until;
    private Sequence? _awaited;

    internal Sequence(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        _stack.Push(steps);
    }

    public Behaviour Owner { get; }

    public bool IsFinished { get; private set; }

    internal bool WaitsForEndOfFrame { get; private set; }

    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }

        // Set before the owner is told, so a repeated Stop returns at once.
        IsFinished = true;
        _stack.Clear();
        Owner.ForgetSequence(this);
    }

    internal bool IsReady(FrameTime time, bool endOfFramePhase)
    {
        // A sequence waiting for the end of the frame is passed over by the normal pass, and the
        // others by the end-of-frame pass.
        if (IsFinished || WaitsForEndOfFrame != endOfFramePhase)
        {
            return false;
        }

        // An owner whose destruction was requested this frame reads as none: its sequences end now, not at the flush.
        if (!Owner.IsActiveAndEnabled)
        {
            // An inactive or disabled owner ends the sequence for good; it does not pause until
            // the owner is active again.
            Stop();
            return false;
        }

        if (endOfFramePhase)
        {
            return true;
        }

        // The tolerance absorbs rounding: a clock summed from ten steps of 0.1 reads just under
        // 1.0 and must still satisfy a wait until 1.0.
        if (time.FrameCount < _resumeFrame || time.Time < _resumeAt - 1e-9)
        {
            return false;
        }

        if (_awaited is not null)
        {
            if (!_awaited.IsFinished)
            {
                return false;
            }

            _awaited = null;
        }

        return _until is null || Check(_until);
    }

    /// <summary>Runs steps until the next wait or the end.</summary>
    internal void Step(FrameTime time)
    {
        WaitsForEndOfFrame = false;
        _until = null;
        _resumeAt = 0;
        _resumeFrame = 0;
        while (!IsFinished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error(Owner.GetType().Name, $"sequence failed on '{Owner.Object.Name}': {e}");
                Stop();
                return;
            }

            // The step may have stopped its own sequence, which empties the stack; going on would
            // pop from an empty stack or set a wait.
            if (IsFinished)
            {
                return;
            }

            if (!moved)
            {
                // A finished nested iterator hands control back to the one that yielded it, within
                // the same step.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    _awaited = other;
                    // The current frame suffices here, so a sequence started by a frame hook can
                    // continue in that frame's pass if the awaited one has ended.
                    _resumeFrame = time.FrameCount;
                    return;
                case Wait.FrameWait { IsEndOfFrame: true }:
                    WaitsForEndOfFrame = true;
                    return;
                case Wait.SecondsWait seconds:
                    _resumeAt = time.Time + seconds.Duration;
                    return;
                case Wait.UntilWait until:
                    _until = until.Condition;
                    // A condition that already holds costs no wait; one that throws has stopped
                    // the sequence and reads as false.
                    if (!Check(_until))
                    {
                        return;
                    }

                    _until = null;
                    continue;
                default:
                    // Null, NextFrame and any unrecognised value land here: yielded in frame 10,
                    // the sequence resumes in frame 11 at the earliest.
                    _resumeFrame = time.FrameCount + 1;
                    return;
            }
        }

        Stop();
    }

    private bool Check(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Error(Owner.GetType().Name, $"sequence condition failed: {e}");
            Stop();
            return false;
        }
    }
}
