using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Input;

/// <summary>
/// What a handler learns about the primary pointer. One instance per device is reused for every
/// event: read it inside the handler, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, y down.</summary>
    public Vector2 ScreenPosition { get; internal set; }

    /// <summary>Canvas layout units, y up from the bottom-left of the window.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 ScreenDelta { get; internal set; }

    /// <summary>Movement since the last frame, layout units (y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, window pixels.</summary>
    public Vector2 PressScreenPosition { get; internal set; }

    /// <summary>The top-most widget object under the pointer now, if any.</summary>
    public SceneObject? HitObject { get; internal set; }

    /// <summary>The object that took the down of the current press, if any.</summary>
    public SceneObject? PressObject { get; internal set; }

    public bool IsDragging { get; internal set; }
}
