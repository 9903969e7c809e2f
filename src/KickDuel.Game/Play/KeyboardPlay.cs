using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Play;

/// <summary>
/// Every action from the keyboard. During a match (the HUD shows): 1, 2, 3 and Left, Up, Right put
/// the aiming control on the left, top or right spot as seen on screen; Space or Enter presses the
/// action button; Esc opens the exit confirmation (and closes it again). Elsewhere, and whenever the
/// action button cannot be pressed, Tab (Shift+Tab back) or the arrows move a focus ring over the
/// buttons a press could reach and Space or Enter presses the focused one. Only those keys move the
/// focus, and a focus that a popup covers is dropped, so a press lands only on a button the player saw
/// focused. A focused text field keeps
/// every key to itself. Presses go through the buttons' own click, so their rules apply.
/// </summary>
public sealed class KeyboardPlay : Behaviour
{
    private ButtonFocus? _focus;
    private bool _typing;

    /// <summary>The match screen's controller, resolved at the first run; none outside a match screen.</summary>
    private MGUIHandler? _ui;

    public override void OnFirstRun() => _ui = MGNetWorkClassCaller.I?.m_uiHandler as MGUIHandler;

    public override void OnFrame()
    {
        var device = Object.World.Device;
        var input = device.Input;

        // Also the frame after: the field may have taken this frame's Enter and let go of the focus first.
        var typedLastFrame = _typing;
        _typing = Canvas.Of(device).FocusedInput is not null;
        if (_typing || typedLastFrame)
        {
            return;
        }

        _focus ??= new ButtonFocus(device);
        _focus.KeepValid();
        var ui = _ui;
        var hud = ui?.popupHud is { IsShowing: true } shown ? shown : null;
        if (hud is not null && input.WasKeyPressed(Key.Escape) && ui!.OnEscapePressed())
        {
            return;
        }

        // No return after aiming: a Space in the same frame still shoots, at the new spot.
        if (hud is not null && AimSlot(input) is { } slot && Object.World.FindFirst<IAimKeys>() is { } aim)
        {
            aim.AimAt(slot);
        }

        if (input.WasKeyPressed(Key.Tab))
        {
            _focus.Move(input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
        }
        else if (hud is null && (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.Down)))
        {
            _focus.Move(1);
        }
        else if (hud is null && (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.Up)))
        {
            _focus.Move(-1);
        }

        if (input.WasKeyPressed(Key.Space) || input.WasKeyPressed(Key.Enter))
        {
            Press(hud?.m_actionButton);
        }
    }

    private static int? AimSlot(IInputSource input) =>
        input.WasKeyPressed(Key.One) || input.WasKeyPressed(Key.Left) ? IAimKeys.SCREEN_LEFT
        : input.WasKeyPressed(Key.Two) || input.WasKeyPressed(Key.Up) ? IAimKeys.SCREEN_TOP
        : input.WasKeyPressed(Key.Three) || input.WasKeyPressed(Key.Right) ? IAimKeys.SCREEN_RIGHT
        : null;

    // The action button while it can be pressed, else the button focused with Tab. A press never moves
    // the focus itself: Space hammered while a popup waits would walk it onto the popup's Leave.
    private void Press(Button? action)
    {
        if (_focus!.CanPress(action))
        {
            Log.Info(nameof(KeyboardPlay), "press " + action!.Object.Name);
            action.Click();
        }
        else if (_focus.CanPress(_focus.Focused))
        {
            Log.Info(nameof(KeyboardPlay), "press " + _focus.Focused!.Object.Name);
            _focus.Focused.Click();
        }
    }
}
