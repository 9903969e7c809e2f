namespace KickDuel.Engine.Graphics;

public sealed partial class AnimationState
{
    /// <summary>Advances every track by <paramref name="deltaSeconds"/> (times the time scales), hands tracks to queued entries and fires the events.</summary>
    public void Update(float deltaSeconds)
    {
        var dt = deltaSeconds * TimeScale;
        if (!(dt >= 0))
        {
            dt = 0;
        }

        for (var i = 0; i < _tracks.Count; i++)
        {
            var current = _tracks[i];
            if (current is null)
            {
                continue;
            }

            var d = dt * current.TimeScale;
            if (current.Delay > 0)
            {
                current.Delay -= d;
                if (current.Delay > 0)
                {
                    continue;
                }

                d = -current.Delay;
                current.Delay = 0;
            }

            Advance(current, d);
            while (current.Next is { } next && current.TrackTime >= next.QueuedStart)
            {
                // The time past the hand-over point belongs to the next entry.
                var leftover = current.TrackTime - next.QueuedStart;
                current.Next = null;
                current.IsActive = false;
                current.MixingFrom = null;
                if (next.MixDuration > 0)
                {
                    next.MixingFrom = current;
                }

                _tracks[i] = next;
                _events.Add((current, TrackEventKind.Ended));
                _events.Add((next, TrackEventKind.Started));
                current = next;
                Advance(current, leftover * current.TimeScale);
            }
        }

        Drain();
    }

    /// <summary>Poses the skeleton: the setup pose, then each track in order (mixing entries blend in), then the bone transforms.</summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetToSetupPose();
        foreach (var entry in _tracks)
        {
            if (entry is null || entry.Delay > 0)
            {
                continue;
            }

            if (entry.MixingFrom is { } from && entry.MixDuration > 0)
            {
                // Crossfade: both poses over what the lower tracks made, then the one toward the other.
                var alpha = Math.Clamp(entry.MixTime / entry.MixDuration, 0f, 1f);
                skeleton.MixBase.Save(skeleton);
                entry.Animation.Apply(skeleton, entry.AnimationTime);
                skeleton.MixTarget.Save(skeleton);
                skeleton.MixBase.Load(skeleton);
                from.Animation.Apply(skeleton, from.AnimationTime);
                skeleton.MixTarget.BlendInto(skeleton, alpha);
            }
            else
            {
                entry.Animation.Apply(skeleton, entry.AnimationTime);
            }
        }

        skeleton.UpdateWorldTransform();
    }

    private void Advance(TrackEntry entry, float d)
    {
        var before = entry.TrackTime;
        entry.TrackTime = before + d;
        var now = entry.TrackTime;
        var duration = entry.Animation.Duration;
        if (duration <= 0)
        {
            // A zero-length animation completes at once; looping, once per update that moves it.
            if (entry.CompletedLoops == 0 || (entry.Loop && d > 0))
            {
                AddComplete(entry);
            }
        }
        else if (!entry.Loop)
        {
            if (entry.CompletedLoops == 0 && now >= duration)
            {
                AddComplete(entry);
            }
        }
        else
        {
            var passes = (int)MathF.Floor(now / duration) - (int)MathF.Floor(before / duration);
            for (var k = 0; k < passes; k++)
            {
                AddComplete(entry);
            }
        }

        if (entry.MixingFrom is { } from)
        {
            entry.MixTime += d;
            from.TrackTime += d;
            if (entry.MixTime >= entry.MixDuration)
            {
                entry.MixingFrom = null;
            }
        }
    }

    private void AddComplete(TrackEntry entry)
    {
        entry.CompletedLoops++;
        _events.Add((entry, TrackEventKind.Complete));
    }
}
