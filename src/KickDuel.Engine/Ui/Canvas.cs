using System.Numerics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Ui;

/// <summary>
/// The reference canvas of one device: 1280 × 720 layout units scaled to the window by
/// s = min(W / 1280, H / 720). Its extent is W / s × H / s, so a wider window gets more room and
/// anchored widgets keep to their edges. Layout y is up, with the origin at the window's bottom-left.
/// It also holds the keyboard focus.
/// </summary>
public sealed class Canvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly DeviceSlot<Canvas?> s_canvas = new();

    private Canvas(DeviceContext device)
    {
        Device = device;
    }

    public static Canvas Current => Of(DeviceContext.Current);

    public DeviceContext Device { get; }

    public int PixelWidth => Math.Max(1, Device.Renderer.Width);

    public int PixelHeight => Math.Max(1, Device.Renderer.Height);

    /// <summary>Window pixels per layout unit.</summary>
    public float Scale => Math.Min(PixelWidth / ReferenceWidth, PixelHeight / ReferenceHeight);

    /// <summary>The canvas in layout units (at least the reference size on one axis).</summary>
    public Vector2 Size => new(PixelWidth / Scale, PixelHeight / Scale);

    /// <summary>Layout (y up) to window pixels (y down).</summary>
    public Matrix3x2 LayoutToScreenMatrix
    {
        get
        {
            var s = Scale;
            return new Matrix3x2(s, 0, 0, -s, 0, PixelHeight);
        }
    }

    /// <summary>The text input that gets the keyboard, if any.</summary>
    public TextInput? FocusedInput { get; private set; }

    /// <summary>The button, slider or switch that keys and the gamepad work (keyboard play); one keyboard focus, so a focused input clears it.</summary>
    public Widget? FocusedWidget { get; private set; }

    /// <summary>The focused widget when it is a button: the one Enter or Space presses.</summary>
    public Button? FocusedButton => FocusedWidget as Button;

    public bool DrawPassInstalled { get; internal set; }

    internal UiTree Tree { get; } = new();

    public static Canvas Of(DeviceContext device)
    {
        using var _ = device.Enter();
        return s_canvas.Value ??= new Canvas(device);
    }

    public Vector2 ScreenToLayout(Vector2 screen)
    {
        var s = Scale;
        return new Vector2(screen.X / s, (PixelHeight - screen.Y) / s);
    }

    public Vector2 LayoutToScreen(Vector2 layout)
    {
        var s = Scale;
        return new Vector2(layout.X * s, PixelHeight - (layout.Y * s));
    }

    /// <summary>Gives the keyboard to an input (or to none).</summary>
    public void Focus(TextInput? input)
    {
        if (ReferenceEquals(FocusedInput, input))
        {
            return;
        }

        var old = FocusedInput;
        FocusedInput = input;
        if (input is not null)
        {
            FocusedWidget = null;
        }

        old?.FocusChanged(false);
        input?.FocusChanged(true);
    }

    /// <summary>Gives the keyboard to a button (or to none); a focused text input loses it.</summary>
    public void FocusButton(Button? button) => FocusWidget(button);

    /// <summary>Gives the keyboard to a widget (or to none); a focused text input loses it.</summary>
    public void FocusWidget(Widget? widget)
    {
        if (widget is not null)
        {
            Focus(null);
        }

        FocusedWidget = widget;
    }

    internal void RebuildTree() => Tree.Rebuild(Device.World, this);
}
