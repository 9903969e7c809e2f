using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Play;

/// <summary>
/// Every action from the keyboard and the gamepad. During a match (the HUD shows): 1, 2, 3, Left, Up,
/// Right (the d-pad or the stick) put the aiming control on the left, top or right spot as seen on
/// screen; Space, Enter or A presses the action button, or taps in the sumo duel; Esc or Start opens
/// the exit confirmation (and closes it again). Elsewhere, and whenever the action button cannot be
/// pressed, Tab (Shift+Tab back), the arrows, the d-pad or the stick move a focus ring over the
/// buttons, sliders and switches a press could reach; Space, Enter or A presses the focused one, and
/// Left/Right move a focused slider. Esc or B closes a popup whose close only goes back. Only those
/// keys move the focus, and a focus that a popup covers is dropped, so a press lands only on a control
/// the player saw focused. A focused text field keeps every key to itself (not the gamepad's).
/// Presses go through the controls' own click, so their rules apply.
/// </summary>
public sealed partial class KeyboardPlay : Behaviour
{
    private readonly StickPush _stick = new();
    private ButtonFocus? _focus;
    private bool _typing;

    /// <summary>The match screen's controller, resolved at the first run; none outside a match screen.</summary>
    private MGUIHandler? _ui;

    public override void OnFirstRun() => _ui = MGNetWorkClassCaller.I?.m_uiHandler as MGUIHandler;

    public override void OnFrame()
    {
        var device = Object.World.Device;
        var input = device.Input;
        var pad = PadPress.Read(input, _stick);

        // Also the frame after: the field may have taken this frame's Enter and let go of the focus first.
        var typedLastFrame = _typing;
        _typing = Canvas.Of(device).FocusedInput is not null;
        var keys = new Keys(input, !_typing && !typedLastFrame);

        _focus ??= new ButtonFocus(device);
        _focus.KeepValid();
        var ui = _ui;
        var hud = ui?.popupHud is { IsShowing: true } shown ? shown : null;
        var escape = keys.Pressed(Key.Escape);
        if (hud is not null && (escape || pad.Start) && ui!.OnEscapePressed())
        {
            return;
        }

        if ((escape || pad.Back) && Back())
        {
            return;
        }

        var direction = keys.Direction() is var d && d != PadDirection.None ? d : pad.Direction;
        if (direction is PadDirection.Left or PadDirection.Right && _focus.NudgeFocused(direction == PadDirection.Left ? -1 : 1))
        {
            direction = PadDirection.None;
        }

        // No return after aiming: a Space in the same frame still shoots, at the new spot.
        if (hud is not null && AimSlot(keys, direction) is { } slot && Object.World.FindFirst<IAimKeys>() is { } aim)
        {
            aim.AimAt(slot);
        }

        if (keys.Pressed(Key.Tab))
        {
            _focus.Move(input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift) ? -1 : 1);
        }
        else if (hud is null && direction is PadDirection.Right or PadDirection.Down)
        {
            _focus.Move(1);
        }
        else if (hud is null && direction is PadDirection.Left or PadDirection.Up)
        {
            _focus.Move(-1);
        }

        if (keys.Pressed(Key.Space) || keys.Pressed(Key.Enter) || pad.Act)
        {
            Act(hud);
        }
    }

    private static int? AimSlot(Keys keys, PadDirection direction) =>
        keys.Pressed(Key.One) || direction == PadDirection.Left ? IAimKeys.SCREEN_LEFT
        : keys.Pressed(Key.Two) || direction == PadDirection.Up ? IAimKeys.SCREEN_TOP
        : keys.Pressed(Key.Three) || direction == PadDirection.Right ? IAimKeys.SCREEN_RIGHT
        : null;

    // The sumo tap while the duel takes one, else the action button while it can be pressed, else the
    // focused control. A press never moves the focus itself: Space hammered while a popup waits would
    // walk it onto the popup's Leave.
    private void Act(PopupGameHud? hud)
    {
        if (hud is not null && Object.World.FindFirst<ITapKeys>() is { } taps && taps.TapByKey())
        {
            return;
        }

        var action = hud?.m_actionButton;
        if (_focus!.CanPress(action))
        {
            Log.Info(nameof(KeyboardPlay), "press " + action!.Object.Name);
            action.Click();
        }
        else if (_focus.Focused is { } focused && _focus.PressFocused())
        {
            Log.Info(nameof(KeyboardPlay), "press " + focused.Object.Name);
        }
    }

    /// <summary>Closes the top-most popup whose close only goes back, through its close button; false when there is none.</summary>
    private bool Back()
    {
        BasePopup? top = null;
        foreach (var widget in _focus!.Reachable())
        {
            if (widget is Button close && PopupClosedBy(close) is { } popup)
            {
                top = popup;
            }
        }

        if (top is null)
        {
            return false;
        }

        Log.Info(nameof(KeyboardPlay), "back " + top.Object.Name);
        top.m_BtnClose!.Click();
        return true;
    }

    private static BasePopup? PopupClosedBy(Button button)
    {
        for (var o = button.Object.Parent; o is not null; o = o.Parent)
        {
            if (o.GetBehaviour<BasePopup>() is { } popup)
            {
                return popup is { IsShowing: true, m_backCloses: true } && ReferenceEquals(popup.m_BtnClose, button) ? popup : null;
            }
        }

        return null;
    }
}
