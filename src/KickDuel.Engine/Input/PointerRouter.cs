using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Input;

/// <summary>
/// The primary pointer of one device, read once a frame at its start: where it is, whether it went
/// down or up in this frame, and whether a widget took the press (then it is not also a press for the
/// world). It routes the pointer to widgets, top-most (last drawn) first: down, up, click, enter,
/// exit, drag and drop go to the handler interfaces of the behaviours on the widget's object, or on the
/// nearest object above it that has them. It then hands the keyboard to the focused text input.
/// </summary>
public sealed partial class PointerRouter
{
    private readonly DeviceContext _device;
    private readonly PointerEvent _event = new();
    private bool _hasPosition;

    internal PointerRouter(DeviceContext device)
    {
        _device = device;
    }

    /// <summary>Window pixels.</summary>
    public Vector2 ScreenPosition { get; private set; }

    /// <summary>Canvas layout units, y up.</summary>
    public Vector2 LayoutPosition { get; private set; }

    /// <summary>Movement since the last frame, window pixels.</summary>
    public Vector2 ScreenDelta { get; private set; }

    public bool IsDown { get; private set; }

    public bool PressedThisFrame { get; private set; }

    public bool ReleasedThisFrame { get; private set; }

    /// <summary>A widget took this frame's press.</summary>
    public bool PressConsumed { get; internal set; }

    /// <summary>A press in this frame that no widget took: a tap on the world.</summary>
    public bool WorldPressedThisFrame => PressedThisFrame && !PressConsumed;

    /// <summary>The top-most widget object under the pointer this frame, if any.</summary>
    public SceneObject? HitObject { get; private set; }

    public bool IsOverWidget => HitObject is not null;

    /// <summary>The object that took the down of the press being held, if any.</summary>
    public SceneObject? PressObject => _down;

    public bool IsDragging { get; private set; }

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>Lets code outside the widgets (a world control) take this frame's press too.</summary>
    public void ConsumePress() => PressConsumed = PressedThisFrame;

    internal void BeginFrame(IInputSource source)
    {
        var down = source.PointerDown;
        var position = source.PointerPosition;
        ScreenDelta = _hasPosition ? position - ScreenPosition : Vector2.Zero;
        _hasPosition = true;
        ScreenPosition = position;
        PressedThisFrame = down && !IsDown;
        ReleasedThisFrame = !down && IsDown;
        IsDown = down;
        PressConsumed = false;

        var canvas = Canvas.Of(_device);
        LayoutPosition = canvas.ScreenToLayout(position);
        Route(canvas);
        HandleKeyboard(canvas, source);
    }

    private static void HandleKeyboard(Canvas canvas, IInputSource source)
    {
        var focused = canvas.FocusedInput;
        if (focused is null)
        {
            return;
        }

        if (!focused.IsActiveAndEnabled || !focused.Interactable || !UiTree.AllowsEvents(focused.Object))
        {
            canvas.Focus(null);
            return;
        }

        focused.HandleKeyboard(source);
    }
}
