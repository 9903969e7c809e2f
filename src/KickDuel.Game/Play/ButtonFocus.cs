using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Play;

/// <summary>
/// The keyboard's button focus on one device: it moves through the buttons a press could reach, in
/// draw order, so a button under an open popup is never focused or pressed.
/// </summary>
public sealed class ButtonFocus(DeviceContext device)
{
    private readonly List<Button> _reachable = [];

    private Canvas Canvas => Canvas.Of(device);

    public Button? Focused => Canvas.FocusedButton;

    /// <summary>Buttons that a press at their centre reaches now, interactable ones only, in draw order.</summary>
    public IReadOnlyList<Button> Reachable()
    {
        _reachable.Clear();
        foreach (var root in device.World.Roots)
        {
            Collect(root);
        }

        return _reachable;
    }

    public bool CanPress(Button? button) => button is { Interactable: true } && device.Pointer.Reaches(button);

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
    private void Set(Button? button)
    {
        if (!ReferenceEquals(Focused, button))
        {
            Canvas.FocusButton(button);
            Log.Info(nameof(ButtonFocus), "focus " + (button?.Object.Name ?? "none"));
        }
    }

    private static int IndexOf(IReadOnlyList<Button> buttons, Button b)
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

        if (obj.GetBehaviour<Button>() is { } b && CanPress(b))
        {
            _reachable.Add(b);
        }

        foreach (var child in obj.Children)
        {
            Collect(child);
        }
    }
}
