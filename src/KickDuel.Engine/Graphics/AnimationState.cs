using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// Plays a figure's animations on numbered tracks; higher tracks pose over lower ones. Each track has a
/// current entry and a queue. <see cref="Update"/> advances time and fires events; <see cref="Apply"/>
/// poses a skeleton from the setup pose. Events of an update fire after all tracks have advanced, so a
/// handler may set or clear tracks freely.
/// </summary>
public sealed partial class AnimationState
{
    private readonly List<TrackEntry?> _tracks = [];
    private readonly List<(TrackEntry Entry, TrackEventKind Kind)> _events = [];
    private bool _draining;

    public AnimationState(FigureData data)
    {
        Data = data;
    }

    public FigureData Data { get; }

    /// <summary>Multiplies every track's time (0 pauses).</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Crossfade seconds given to every entry that replaces or follows another (0 = cut).</summary>
    public float DefaultMix { get; set; }

    public int TrackCount => _tracks.Count;

    public event Action<TrackEntry>? Started;

    /// <summary>A pass of an animation ended on some track (each loop of a looping one).</summary>
    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? Ended;

    /// <summary>The entry playing on a track, or none.</summary>
    public TrackEntry? GetCurrent(int track) => (uint)track < (uint)_tracks.Count ? _tracks[track] : null;

    /// <summary>A track has an entry that loops or has not completed.</summary>
    public bool IsRunning(int track = 0) => GetCurrent(track) is { } e && (e.Loop || !e.IsComplete);

    /// <summary>Plays an animation now on a track, replacing what plays there and dropping its queue.</summary>
    public TrackEntry SetAnimation(int track, string animationName, bool loop) =>
        SetAnimation(track, Data.RequireAnimation(animationName), loop);

    public TrackEntry SetAnimation(int track, FigureAnimation animation, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        EnsureTrack(track);
        var current = _tracks[track];
        var entry = new TrackEntry(track, animation, loop, 0, 0);
        if (current is not null)
        {
            DropQueue(current);
            current.IsActive = false;
            if (DefaultMix > 0 && current.Delay <= 0)
            {
                current.MixingFrom = null;
                entry.MixDuration = DefaultMix;
                entry.MixingFrom = current;
            }

            _events.Add((current, TrackEventKind.Ended));
        }

        _tracks[track] = entry;
        _events.Add((entry, TrackEventKind.Started));
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues an animation after the last one on the track. A positive delay starts it that many seconds
    /// after the previous entry started; zero or less starts it when the previous one completes (for a
    /// looping one, at the end of its current pass), moved by the delay. On an empty track it plays after
    /// the delay.
    /// </summary>
    public TrackEntry AddAnimation(int track, string animationName, bool loop, float delay = 0f) =>
        AddAnimation(track, Data.RequireAnimation(animationName), loop, delay);

    public TrackEntry AddAnimation(int track, FigureAnimation animation, bool loop, float delay = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        EnsureTrack(track);
        var current = _tracks[track];
        if (current is null)
        {
            var first = new TrackEntry(track, animation, loop, Math.Max(0, delay), 0);
            _tracks[track] = first;
            _events.Add((first, TrackEventKind.Started));
            Drain();
            return first;
        }

        var last = current;
        while (last.Next is not null)
        {
            last = last.Next;
        }

        var entry = new TrackEntry(track, animation, loop, 0, DefaultMix);
        if (delay > 0)
        {
            entry.QueuedStart = delay;
        }
        else
        {
            var d = last.Animation.Duration;
            var end = last.Loop && d > 0 ? MathF.Max(d, MathF.Ceiling(last.TrackTime / d) * d) : d;
            entry.QueuedStart = MathF.Max(0, end + delay - entry.MixDuration);
        }

        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track: its entry and queue end and the track is empty.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current is null)
        {
            return;
        }

        DropQueue(current);
        current.IsActive = false;
        current.MixingFrom = null;
        _tracks[track] = null;
        _events.Add((current, TrackEventKind.Ended));
        Drain();
    }

    public void ClearTracks()
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    private static void DropQueue(TrackEntry entry)
    {
        for (var q = entry.Next; q is not null; q = q.Next)
        {
            q.IsActive = false;
        }

        entry.Next = null;
    }

    private void EnsureTrack(int track)
    {
        while (_tracks.Count <= track)
        {
            _tracks.Add(null);
        }
    }

    private void Drain()
    {
        if (_draining)
        {
            return;
        }

        _draining = true;
        try
        {
            // Handlers may add events while this runs; they are fired in the same loop.
            for (var i = 0; i < _events.Count; i++)
            {
                var (entry, kind) = _events[i];
                try
                {
                    Raise(entry, kind);
                }
                catch (Exception e)
                {
                    Log.Error(nameof(AnimationState), $"{kind} handler failed for '{entry.AnimationName}': {e}");
                }
            }
        }
        finally
        {
            _events.Clear();
            _draining = false;
        }
    }

    private void Raise(TrackEntry entry, TrackEventKind kind)
    {
        switch (kind)
        {
            case TrackEventKind.Started:
                entry.RaiseStarted();
                Started?.Invoke(entry);
                break;
            case TrackEventKind.Complete:
                entry.RaiseComplete();
                Complete?.Invoke(entry);
                break;
            default:
                entry.RaiseEnded();
                Ended?.Invoke(entry);
                break;
        }
    }
}
