/*
 * Feeds scripted keys, gamepad buttons and stick positions to the game and checks the aim, the
 * action button, the exit confirmation and the focus. Most tests use MatchFixture, which opens the
 * match screen and counts clicks on the action button; StartAiming then shows the kicker's or
 * keeper's view, and without it the screen counts as outside a match. Input takes effect only when
 * frames run: f.Key and f.Pad press and run one frame, while Input.Press alone leaves the press
 * waiting. Game state is read and changed inside Game.Run.
 */
using System.Numerics;
using KickDuel.Engine.Input;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Screens;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Play;

public sealed class KeyboardPlayTests
{
    // Kick view: pos 0 left, 1 top, 2 right. Keeper view mirrored: pos 0 right, 2 left.
    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 0, 1, 2 })]
    [InlineData(false, new[] { 2, 1, 0, 2, 1, 0 })]
    public void A_key_puts_the_aiming_control_on_the_spot_seen_there_on_screen(bool kicker, int[] posIndices)
    {
        var f = new MatchFixture();
        f.StartAiming(kicker);
        // Digits and arrows each run left, top, right, so this list lines up with posIndices entry
        // by entry: for the keeper, One and Left both expect index 2.
        Key[] keys = [Key.One, Key.Two, Key.Three, Key.Left, Key.Up, Key.Right];

        for (var i = 0; i < keys.Length; i++)
        {
            f.Key(keys[i]);
            var posIndex = posIndices[i];
            f.Game.Run(() =>
            {
                var view = f.Switcher.ActiveView()!;
                // Single also fails the test if the goal has no target, or more than one, with
                // this index.
                var spot = view.m_goal!.m_targets.Single(t => t.m_posIndex == posIndex);
                Assert.True(posIndex == view.m_goal.GetTargetPosIndex(), $"{keys[i]}: spot {view.m_goal.GetTargetPosIndex()}, not {posIndex}");
                Assert.True(spot.IsSelected());
                // The chosen index alone is not enough: the control itself must sit on the spot,
                // within a small tolerance for float rounding.
                Assert.True(Vector3.Distance(spot.Object.Position, view.m_control!.Position) < 1e-4f);
            });
        }
    }

    [Fact]
    public void Aim_keys_move_nothing_while_aiming_is_closed_or_no_match_runs()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);
        // First case: the HUD is up but dragging is off, so the key must leave the target at -1,
        // meaning no spot is chosen.
        f.Game.Run(() => f.Switcher.ActiveDrag = false);
        f.Key(Key.One);
        Assert.Equal(-1, f.Game.Run(() => f.Switcher.kicker!.m_goal!.GetTargetPosIndex()));

        // Second case, the reverse: dragging is on again but the HUD is hidden, as when no match
        // runs. The control must still be at its local origin, which also shows that the first key
        // did not move it.
        f.Game.Run(() =>
        {
            f.Switcher.ActiveDrag = true;
            f.Hud.Hide();
        });
        f.Key(Key.Three);
        Assert.Equal(Vector3.Zero, f.Game.Run(() => f.Switcher.kicker!.m_control!.LocalPosition));
    }

    [Fact]
    public void Space_and_Enter_press_the_action_button_only_while_a_press_could()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);

        // Aim and shoot in one frame: the press sees the new spot.
        f.Input.Press(Key.One);
        // This runs the one frame that handles both waiting presses, so the single click and spot
        // 0 come from the same frame.
        f.Key(Key.Space);
        Assert.Equal(1, f.ActionClicks);
        Assert.Equal(0, f.Game.Run(() => f.Switcher.kicker!.m_goal!.GetTargetPosIndex()));
        f.Key(Key.Enter);
        Assert.Equal(2, f.ActionClicks);

        // A disabled button ignores the key just as it would a pointer press, so the count stays
        // at 2.
        f.Game.Run(() => f.Hud.m_actionButton!.Interactable = false);
        f.Key(Key.Space);
        Assert.Equal(2, f.ActionClicks);

        // Under the exit confirmation the action button cannot be reached.
        f.Game.Run(() => f.Hud.m_actionButton!.Interactable = true);
        f.Key(Key.Escape);
        Assert.True(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        f.Key(Key.Space);
        Assert.Equal(2, f.ActionClicks);
    }

    [Fact]
    public void In_a_running_penalty_match_Space_shoots_and_the_fighters_on_the_screen_take_no_tap()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);
        f.Game.Run(() => PenaltyGameSyncManager.Current!.m_gameStarted = true);
        // Checked first so that the zero tap count below cannot be put down to a game that was
        // refusing taps anyway.
        Assert.True(f.Game.Run(() => PenaltyGameSyncManager.Current!.CanClick()));

        f.Key(Key.Space);

        Assert.Equal(1, f.ActionClicks);
        Assert.Equal(0, f.Game.Run(() => FighterTaps(f)));
    }

    [Fact]
    public void Space_hammered_while_nothing_is_focused_presses_nothing()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);
        // With the action button disabled the keys have no target left, and they must not fall
        // through to another button, such as the exit control.
        f.Game.Run(() => f.Hud.m_actionButton!.Interactable = false);
        // Compared after the loop: an unchanged count shows that no press led to a screen load.
        var loads = f.Game.Run(() => f.Game.Device.Screens.LoadCount);

        for (var i = 0; i < 8; i++)
        {
            f.Key(i % 2 == 0 ? Key.Space : Key.Enter);
            // Checked after each press and not once at the end, since a later press could close a
            // popup that an earlier one had opened.
            Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing), $"press {i + 1} opened the exit confirmation");
            Assert.Null(f.Game.Run(() => Canvas.Of(f.Game.Device).FocusedButton));
        }

        Assert.Equal(0, f.ActionClicks);
        Assert.Equal(loads, f.Game.Run(() => f.Game.Device.Screens.LoadCount));
    }

    [Fact]
    public void Esc_opens_and_closes_the_exit_confirmation_during_a_match_only()
    {
        var f = new MatchFixture();
        // StartAiming has not run yet, so there is no match to leave and Esc opens nothing.
        f.Key(Key.Escape);
        Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));

        f.StartAiming(kicker: true);
        f.Key(Key.Escape);
        Assert.True(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        f.Key(Key.Escape);
        Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
    }

    [Fact]
    public void The_focus_moves_over_the_buttons_a_press_reaches_and_Enter_presses_the_focused_one()
    {
        var f = new MatchFixture();
        var canvas = f.Game.Run(() => Canvas.Of(f.Game.Device));

        // Enter alone focuses nothing; Tab shows the ring on the first button.
        f.Key(Key.Enter);
        Assert.Null(f.Game.Run(() => canvas.FocusedButton));
        f.Key(Key.Tab);
        var first = f.Game.Run(() => canvas.FocusedButton);
        Assert.NotNull(first);
        f.Key(Key.Tab);
        var second = f.Game.Run(() => canvas.FocusedButton);
        Assert.NotSame(first, second);
        // Shift+Tab steps back, so the ring must return to the very same button object.
        f.KeyWith(Key.LeftShift, Key.Tab);
        Assert.Same(first, f.Game.Run(() => canvas.FocusedButton));

        var pressed = 0;
        // The extra listener counts presses of this one button, whatever else the button does.
        f.Game.Run(() => first!.OnClick.AddListener(() => pressed++));
        f.Key(Key.Space);
        Assert.Equal(1, pressed);

        // A popup over the focused button drops the focus, so Enter presses nothing there; Tab shows
        // the ring on the popup and keeps to its buttons.
        f.Key(Key.Tab);
        // Hands back the popup's scene object, which Under later uses to tell the popup's buttons
        // from those behind it.
        var notify = f.Game.Run(() =>
        {
            f.Ui.popupNotify!.Show();
            return f.Ui.popupNotify.Object;
        });
        f.Game.Frames(30);
        Assert.Null(f.Game.Run(() => canvas.FocusedButton));
        f.Key(Key.Enter);
        // Still showing means that Enter pressed neither of the popup's answers while nothing was
        // focused.
        Assert.True(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        f.Key(Key.Tab);
        // Four checks with a Tab after each: if the ring could leave the popup for the screen
        // behind it, one of them would find a button that is not under it.
        for (var i = 0; i < 4; i++)
        {
            Assert.True(f.Game.Run(() => Under(canvas.FocusedButton!.Object, notify)), $"focus on {f.Game.Run(() => canvas.FocusedButton?.Object.Name)}");
            f.Key(Key.Tab);
        }
    }

    [Fact]
    public void A_focused_text_field_keeps_the_keys()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);
        var field = f.Game.Run(() =>
        {
            var input = WidgetFactory.TextInput("Field", f.Game.Device.World.FindObject("UI"), "name", position: new Vector2(0, 200));
            return input;
        });
        f.Game.Frames(1);
        f.Game.Run(field.Focus);

        // During aiming Space would shoot and One would pick the left spot, so zero clicks and a
        // target of -1 show that the text field kept both keys.
        f.Key(Key.Space);
        f.Key(Key.One);

        Assert.Equal(0, f.ActionClicks);
        Assert.Equal(-1, f.Game.Run(() => f.Switcher.kicker!.m_goal!.GetTargetPosIndex()));
    }

    [Fact]
    public void A_scripted_gamepad_aims_with_the_stick_or_the_d_pad_and_A_shoots()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);

        // Screen left, top, right: the stick (one push each, back to the middle between), then the d-pad.
        (Action Push, int Spot)[] moves =
        [
            (() => f.Input.GamepadStick = new Vector2(-0.9f, 0.1f), 0),
            (() => f.Input.GamepadStick = new Vector2(0, 0.8f), 1),
            (() => f.Input.GamepadStick = new Vector2(1, 0), 2),
            (() => f.Input.Press(GamepadButton.DpadLeft), 0),
            (() => f.Input.Press(GamepadButton.DpadUp), 1),
            (() => f.Input.Press(GamepadButton.DpadRight), 2),
        ];
        foreach (var (push, spot) in moves)
        {
            // Stick pushes and d-pad presses go through the same steps. The stick is centred after
            // each, so the next push starts from rest; for the d-pad this changes nothing.
            f.Game.Run(push);
            f.Game.Frames(2);
            f.Input.GamepadStick = Vector2.Zero;
            f.Game.Frames(1);
            Assert.Equal(spot, f.Game.Run(() => f.Switcher.kicker!.m_goal!.GetTargetPosIndex()));
        }

        // A lean inside the dead zone aims nowhere new.
        f.Input.GamepadStick = new Vector2(-0.5f, 0);
        f.Game.Frames(2);
        // Spot 2 is left over from the last d-pad press. A lean of 0.5 keeps it, whereas the
        // pushes of 0.8 and more above did choose a spot.
        Assert.Equal(2, f.Game.Run(() => f.Switcher.kicker!.m_goal!.GetTargetPosIndex()));

        f.Pad(GamepadButton.A);
        Assert.Equal(1, f.ActionClicks);
    }

    [Fact]
    public void Start_asks_before_leaving_B_takes_the_question_back_and_B_alone_never_asks()
    {
        var f = new MatchFixture();
        f.StartAiming(kicker: true);

        // With no question open, B has nothing to take back and must not open one.
        f.Pad(GamepadButton.B);
        Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        f.Pad(GamepadButton.Start);
        Assert.True(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        // While the question is open A must not shoot through it, even though the match view is
        // still behind it.
        f.Pad(GamepadButton.A);
        Assert.Equal(0, f.ActionClicks);
        f.Pad(GamepadButton.B);
        Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        // Start works as a switch too: the first press opens the question and the second closes
        // it, without beginning an exit.
        f.Pad(GamepadButton.Start);
        f.Pad(GamepadButton.Start);
        Assert.False(f.Game.Run(() => f.Ui.popupNotify!.IsShowing));
        Assert.False(f.Game.Run(() => f.Ui.IsExiting));
    }

    [Fact]
    public void Outside_a_match_the_d_pad_moves_the_focus_and_A_presses_the_focused_button()
    {
        var f = new MatchFixture();
        var canvas = f.Game.Run(() => Canvas.Of(f.Game.Device));

        // A alone focuses nothing, as with Enter on the keyboard; the first d-pad press is what
        // shows the ring.
        f.Pad(GamepadButton.A);
        Assert.Null(f.Game.Run(() => canvas.FocusedWidget));
        f.Pad(GamepadButton.DpadDown);
        var first = f.Game.Run(() => canvas.FocusedButton);
        Assert.NotNull(first);
        // Right moves the ring on and Up brings it back to the same button, so the directions step
        // forward and back as Tab and Shift+Tab do.
        f.Pad(GamepadButton.DpadRight);
        Assert.NotSame(first, f.Game.Run(() => canvas.FocusedButton));
        f.Pad(GamepadButton.DpadUp);
        Assert.Same(first, f.Game.Run(() => canvas.FocusedButton));

        var pressed = 0;
        f.Game.Run(() => first!.OnClick.AddListener(() => pressed++));
        f.Pad(GamepadButton.A);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void On_the_sign_in_screen_the_gamepad_reaches_the_buttons_too()
    {
        var game = GameDevice.Start(GameScreens.WGPLogin);
        var input = game.Host.Input;
        var canvas = game.Run(() => Canvas.Of(game.Device));
        // Steps down until the wanted button has the focus, eight presses at most. The name is
        // null while nothing is focused, so the loop also makes the first press; if the button is
        // never reached, the assertion below fails instead of the test hanging.
        for (var i = 0; i < 8 && game.Run(() => canvas.FocusedButton?.Object.Name) != LoginScreen.LOGIN_HERE; i++)
        {
            input.Press(GamepadButton.DpadDown);
            game.Frames(1);
        }

        Assert.Equal(LoginScreen.LOGIN_HERE, game.Run(() => canvas.FocusedButton?.Object.Name));
        input.Press(GamepadButton.A);
        // Half a second of frames gives the login panel time to show.
        game.Seconds(0.5);
        Assert.True(game.Shown(LoginScreen.LOGIN_PANEL));
    }

    /// <summary>
    /// Adds up the tap counts of the sumo handlers found in the device's world, so a tap taken by
    /// either fighter shows; with no handlers the sum is 0.
    /// </summary>
    private static int FighterTaps(MatchFixture f)
    {
        var fighters = new List<SumoLocalHandler>();
        f.Game.Device.World.FindAll(fighters);
        return fighters.Sum(x => x.m_tapHandler.m_tapCount);
    }

    /// <summary>
    /// Climbs the parents from obj until it meets the ancestor or runs out. An object counts as
    /// under itself, and the comparison is by reference, so equal names do not matter.
    /// </summary>
    private static bool Under(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, ancestor))
            {
                return true;
            }
        }

        return false;
    }
}
