using System.Numerics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Input;

/// <summary>
/// The primary pointer of one device, read once a frame: where it is, whether it went down or up in
/// this frame, and whether a widget took the press (then it is not also a press for the world).
/// </summary>
public sealed class PointerRouter
{
    private readonly DeviceContext _device;

    internal PointerRouter(DeviceContext device)
    {
        _device = device;
    }

    /// <summary>Window pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public bool IsDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    /// <summary>A widget took this frame's press.</summary>
    public bool PressConsumed { get; internal set; }

    /// <summary>A press in this frame that no widget took: a tap on the world.</summary>
    public bool WorldPressedThisFrame => PressedThisFrame && !PressConsumed;

    internal void BeginFrame(IInputSource source)
    {
        var down = source.PointerDown;
        ScreenPosition = source.PointerPosition;
        PressedThisFrame = down && !IsDown;
        ReleasedThisFrame = !down && IsDown;
        IsDown = down;
        PressConsumed = false;
        _ = _device;
    }
}
