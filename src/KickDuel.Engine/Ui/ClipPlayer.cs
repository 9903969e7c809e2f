using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;


/// <summary>
/// Plays widget clips registered by name on its object and the objects under it, advancing on frame
/// time in <see cref="OnFrame"/>. Playing a clip stops the one that was playing, whose remaining events
/// then never fire. When the playhead passes an event's time the player hands the event's name to
/// every <see cref="IClipEventReceiver"/> on its own object, once per event.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    private readonly Dictionary<string, WidgetClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SceneObject, Vector2> _restPositions = [];
    private readonly List<IClipEventReceiver> _receivers = [];
    private string? _defaultName;
    private float _previous;
    private int _playId;

    /// <summary>Plays the first clip added when the player first runs.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The clip playing, or last played.</summary>
    public WidgetClip? CurrentClip { get; private set; }

    public string? CurrentName { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the current clip.</summary>
    public float PlayTime { get; private set; }

    public IEnumerable<string> ClipNames => _clips.Keys;

    public void AddClip(WidgetClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[name] = clip;
        _defaultName ??= name;
    }

    public void RemoveClip(string name) => _clips.Remove(name);

    public WidgetClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool IsPlayingClip(string name) => IsPlaying && CurrentName == name;

    /// <summary>Plays the first clip added.</summary>
    public bool Play() => _defaultName is not null && Play(_defaultName);

    /// <summary>Starts the named clip from its beginning and shows its first frame at once; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            return false;
        }

        _playId++;
        CurrentClip = clip;
        CurrentName = name;
        IsPlaying = true;
        PlayTime = 0;
        _previous = -1;
        Apply(clip, 0);
        return true;
    }

    /// <summary>Stops where it is; the clip's remaining events never fire.</summary>
    public void Stop()
    {
        _playId++;
        IsPlaying = false;
    }

    /// <summary>Forgets the positions the offset tracks move from; the next offset frame takes the current ones.</summary>
    public void ResetRestPositions() => _restPositions.Clear();

    public override void OnFirstRun()
    {
        if (PlayAutomatically && !IsPlaying)
        {
            Play();
        }
    }

    public override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Moves the playhead on by some seconds, applying the tracks and firing the events passed.</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying || CurrentClip is not { } clip)
        {
            return;
        }

        var id = _playId;
        var to = PlayTime + Math.Max(0, seconds);
        if (to < clip.Length || (clip.Loop && clip.Length <= 0))
        {
            PlayTime = to;
            Apply(clip, to);
            FireEvents(clip, _previous, to, id);
            _previous = to;
            return;
        }

        PlayTime = clip.Length;
        Apply(clip, clip.Length);
        if (!clip.Loop)
        {
            IsPlaying = false;
        }

        FireEvents(clip, _previous, clip.Length, id);
        if (clip.Loop && id == _playId)
        {
            var wrapped = (to - clip.Length) % clip.Length;
            PlayTime = wrapped;
            Apply(clip, wrapped);
            FireEvents(clip, -1, wrapped, id);
            _previous = wrapped;
        }
    }

    private void Apply(WidgetClip clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.TargetPath);
            if (target is null)
            {
                continue;
            }

            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case ClipProperty.Scale:
                    target.LocalScale = new Vector3(v, v, target.LocalScale.Z);
                    break;
                case ClipProperty.Alpha:
                    (target.GetBehaviour<AlphaGroup>() ?? target.AddBehaviour<AlphaGroup>()).Alpha = v;
                    break;
                case ClipProperty.Rotation:
                    target.LocalRotation = v;
                    break;
                case ClipProperty.OffsetX:
                case ClipProperty.OffsetY:
                    ApplyOffset(target, track.Property, v);
                    break;
            }
        }
    }

    private void ApplyOffset(SceneObject target, ClipProperty axis, float v)
    {
        if (!_restPositions.TryGetValue(target, out var rest))
        {
            rest = new Vector2(target.LocalPosition.X, target.LocalPosition.Y);
            _restPositions[target] = rest;
        }

        var p = target.LocalPosition;
        target.LocalPosition = axis == ClipProperty.OffsetX ? p with { X = rest.X + v } : p with { Y = rest.Y + v };
    }

    private SceneObject? Resolve(string path)
    {
        SceneObject? at = Object;
        if (path.Length == 0)
        {
            return at;
        }

        foreach (var part in path.Split('/'))
        {
            at = at?.FindChild(part);
        }

        return at;
    }

    /// <summary>Events in (from, to]; an event at 0 fires on the first step after Play (from is -1 then).</summary>
    private void FireEvents(WidgetClip clip, float from, float to, int id)
    {
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to)
            {
                continue;
            }

            Dispatch(e.Name);
            if (id != _playId || !IsAlive)
            {
                return;
            }
        }
    }

    private void Dispatch(string name)
    {
        _receivers.Clear();
        foreach (var b in Object.Behaviours)
        {
            if (b is IClipEventReceiver r && b.IsAlive)
            {
                _receivers.Add(r);
            }
        }

        foreach (var r in _receivers)
        {
            try
            {
                r.OnClipEvent(name);
            }
            catch (Exception e)
            {
                Log.Error(nameof(ClipPlayer), $"clip event '{name}' failed on '{Object.Name}': {e}");
            }
        }
    }
}
