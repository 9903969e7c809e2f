using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Play;

/// <summary>
/// The keyboard's (and gamepad's) focus on one device: it moves through the buttons, sliders and
/// switches a press could reach, in draw order, so a control under an open popup is never focused or pressed.
/// </summary>
public sealed class ButtonFocus(DeviceContext device)
{
    private readonly List<Widget> _reachable = [];

    private Canvas Canvas => Canvas.Of(device);

    public Widget? Focused => Canvas.FocusedWidget;

    /// <summary>Controls that a press at their centre reaches now, interactable ones only, in draw order.</summary>
    public IReadOnlyList<Widget> Reachable()
    {
        _reachable.Clear();
        foreach (var root in device.World.Roots)
        {
            Collect(root);
        }

        return _reachable;
    }

    public bool CanPress(Widget? widget) => Interactable(widget) && device.Pointer.Reaches(widget!);

    /// <summary>Presses the focused control as a click would: a button clicks, a switch flips; a slider takes no press.</summary>
    public bool PressFocused()
    {
        if (!CanPress(Focused))
        {
            return false;
        }

        switch (Focused)
        {
            case Button b:
                b.Click();
                return true;
            case Toggle t:
                t.Click();
                return true;
            default:
                return false;
        }
    }

    /// <summary>Left or right on a focused slider moves its value; false when the focus is not on a slider that can move.</summary>
    public bool NudgeFocused(int steps)
    {
        if (Focused is not Slider slider || !CanPress(slider))
        {
            return false;
        }

        slider.Nudge(steps);
        return true;
    }

    /// <summary>Moves the focus by <paramref name="step"/> buttons (wrapping); from no focus to the first (or last).</summary>
    public void Move(int step)
    {
        var buttons = Reachable();
        if (buttons.Count == 0)
        {
            Set(null);
            return;
        }

        var at = Focused is { } f ? IndexOf(buttons, f) : -1;
        var next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : ((at + step) % buttons.Count + buttons.Count) % buttons.Count;
        Set(buttons[next]);
    }

    /// <summary>
    /// A focus that a popup covered or hid is dropped, not passed on: a second Enter meant for the
    /// button that went away must not press one the player has not seen focused (a popup's Cancel).
    /// </summary>
    public void KeepValid()
    {
        if (Focused is { } f && !CanPress(f))
        {
            Set(null);
        }
    }

    // Only keys move the focus, so a line each time is little, and shows where the keyboard is.
    private void Set(Widget? widget)
    {
        if (!ReferenceEquals(Focused, widget))
        {
            Canvas.FocusWidget(widget);
            Log.Info(nameof(ButtonFocus), "focus " + (widget?.Object.Name ?? "none"));
        }
    }

    private static bool Interactable(Widget? widget) => widget switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        Toggle t => t.Interactable,
        _ => false,
    };

    private static int IndexOf(IReadOnlyList<Widget> buttons, Widget b)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (ReferenceEquals(buttons[i], b))
            {
                return i;
            }
        }

        return -1;
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || !obj.IsAlive)
        {
            return;
        }

        Widget? control = obj.GetBehaviour<Button>() ?? (Widget?)obj.GetBehaviour<Slider>() ?? obj.GetBehaviour<Toggle>();
        if (CanPress(control))
        {
            _reachable.Add(control!);
        }

        foreach (var child in obj.Children)
        {
            Collect(child);
        }
    }
}
