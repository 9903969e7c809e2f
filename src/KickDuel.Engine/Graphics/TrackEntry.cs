using System.Globalization;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// One animation played (or queued) on a track of an <see cref="AnimationState"/>. Its events fire
/// after the state has finished the update that caused them.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, FigureAnimation animation, bool loop, float delay, float mixDuration)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
        Delay = delay;
        MixDuration = mixDuration;
    }

    public int TrackIndex { get; }

    public FigureAnimation Animation { get; }

    public string AnimationName => Animation.Name;

    public bool Loop { get; set; }

    /// <summary>Seconds this entry has played (scaled), from 0 when it started; it keeps counting past the end.</summary>
    public float TrackTime { get; set; }

    /// <summary>Seconds left before an entry set with a delay starts playing.</summary>
    public float Delay { get; internal set; }

    /// <summary>Multiplies the state's time for this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of crossfade from the entry it replaced (0 = a cut).</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The entry queued to play after this one, if any.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>
    /// At least one full play of the animation is done (track time ≥ duration). A looping entry keeps
    /// playing after that; it counts each pass in <see cref="CompletedLoops"/>.
    /// </summary>
    public bool IsComplete => TrackTime >= Animation.Duration;

    public int CompletedLoops { get; internal set; }

    /// <summary>Still playing, queued or mixing out; false once replaced or cleared.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>The time in the animation this entry poses: wrapped when looping, held at the end otherwise.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0)
            {
                return 0;
            }

            return Loop ? TrackTime % d : MathF.Min(TrackTime, d);
        }
    }

    /// <summary>Fired each time a pass of the animation ends: once for a one-shot, every loop for a looping one.</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? Started;

    /// <summary>Fired when the entry is replaced, cleared, or hands its track to the next entry.</summary>
    public event Action<TrackEntry>? Ended;

    internal TrackEntry? MixingFrom { get; set; }

    /// <summary>Track time of the previous entry at which this queued entry starts.</summary>
    internal float QueuedStart { get; set; }

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseStarted() => Started?.Invoke(this);

    internal void RaiseEnded() => Ended?.Invoke(this);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{TrackIndex}:{AnimationName}{(Loop ? " (loop)" : "")} @{TrackTime:0.###}");
}
