/*
 * Turns a playhead time into changes on the scene. Apply writes each track's value to the object
 * its path names, and FireEvents passes the events crossed to Dispatch, which calls the receivers
 * on the player's own object. Advance applies the pose before it fires events, so a receiver sees
 * the objects already moved.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Ui;

public sealed partial class ClipPlayer
{
    private void Apply(WidgetClip clip, float time)
    {
        foreach (var track in clip.Tracks)
        {
            var target = Resolve(track.TargetPath);
            if (target is null)
            {
                // A path that leads to no object skips only this track.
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
        // Rest is taken once, at the target's first offset frame, so offsets don't pile up: from
        // rest X 100, values 5 then 8 give 105 then 108.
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
            // Once a name is not found, at stays null through the remaining parts.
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
            // A receiver may call Play or Stop, which raises _playId; the old clip's later events
            // must then not fire.
            if (id != _playId || !IsAlive)
            {
                return;
            }
        }
    }

    private void Dispatch(string name)
    {
        // Receivers are gathered before the calls, so a handler can add or remove behaviours
        // without disturbing the walk over Behaviours.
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
