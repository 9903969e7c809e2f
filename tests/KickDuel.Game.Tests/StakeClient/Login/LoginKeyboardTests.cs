/*
 * Plays the login screen from the keyboard and checks the short notices it shows. PressKey sends a
 * key through the host's input and Focused reads which button has the focus ring, so the tests
 * take the same path as a player's keys. The rest covers Enter in the text fields, how long and
 * where a notice is displayed, and how quote marks are taken off a reason.
 */
using KickDuel.Engine.Input;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class LoginKeyboardTests
{
    private static void PressKey(LoginRig rig, Key key)
    {
        rig.Host.Input.Press(key);
        rig.Frames(2);
    }

    /// <summary>
    /// Gives null when no button has the focus.
    /// </summary>
    private static string? Focused(LoginRig rig) => rig.Run(() => Canvas.Of(rig.Device).FocusedButton?.Object.Name);

    [Fact]
    public void On_the_wallet_panel_tab_rings_a_button_and_enter_presses_it()
    {
        using var rig = new LoginRig();
        PressKey(rig, Key.Tab);
        Assert.Equal(LoginScreen.DEEP_LINK_LOGIN, Focused(rig));
        PressKey(rig, Key.Tab);
        Assert.Equal(LoginScreen.LOGIN_HERE, Focused(rig));
        PressKey(rig, Key.Enter);
        rig.Seconds(0.3);
        Assert.True(rig.Shown(LoginScreen.LOGIN_OK));
        Assert.False(rig.Shown(LoginScreen.DEEP_LINK_LOGIN));

        // Back on the wallet panel, Enter on its ringed first button opens the browser.
        rig.Press(LoginScreen.LOGIN_BACK);
        rig.Seconds(0.3);
        // The panel starts without a ring after coming back, so one Tab lands on the first button
        // again.
        PressKey(rig, Key.Tab);
        PressKey(rig, Key.Enter);
        Assert.Single(rig.Opened);
    }

    [Theory]
    [InlineData(LoginScreen.LOGIN_HERE, LoginScreen.LOGIN_PANEL, "login/callback-server")]
    [InlineData(LoginScreen.SIGNUP_HERE, LoginScreen.SIGNUP_PANEL, "signup")]
    public void Enter_in_any_field_sends_a_filled_panel_and_else_moves_to_the_first_empty_field(string open, string panel, string path)
    {
        // The server refuses, so the login screen stays and no match screen request joins the one
        // being counted.
        using var rig = new LoginRig();
        rig.Server.Route = _ => FakePlatform.Refused("wrong username or password");
        rig.Press(open);
        var user = rig.Under<TextInput>(panel, LoginScreen.INPUT_USER_NAME);
        var password = rig.Under<TextInput>(panel, LoginScreen.INPUT_PASSWORD);
        rig.Run(() => user.Focus());
        // The typed text gets a frame of its own to reach the field before Enter is judged against
        // it.
        rig.Host.Input.Type("ann");
        rig.Frames(1);
        PressKey(rig, Key.Enter);
        Assert.True(rig.Run(() => password.IsFocused));
        Assert.Empty(rig.Server.Requests);

        rig.Fill(panel, LoginScreen.INPUT_PASSWORD, "pw-12345");
        // Sign-up has a third field. Left empty, it would make Enter move the focus there and send
        // nothing.
        if (panel == LoginScreen.SIGNUP_PANEL)
        {
            rig.Fill(panel, LoginScreen.INPUT_PASSWORD_CONFIRM, "pw-12345");
        }

        // Focus goes back to the first field, which shows that sending does not depend on being in
        // the last one.
        rig.Run(() => user.Focus());
        PressKey(rig, Key.Enter);
        rig.Frames(2);
        Assert.Equal(path, Assert.Single(rig.Server.Requests).Path);
    }

    [Fact]
    public void A_short_notice_on_the_login_screen_shows_without_quote_marks_above_the_card_for_seconds()
    {
        using var rig = new LoginRig();
        // The reply succeeds but has no _id, which leads to the short notice and not the lasting
        // one.
        rig.Server.Route = _ => FakePlatform.Ok("{\"username\":\"ann\"}");
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(3);
        Assert.Equal("_id not found", rig.Notice);

        var (bar, card) = rig.Run(() => (MGInformUI.I!.m_bar.ScreenRect, rig.Under<Widget>(LoginScreen.LOGIN_PANEL, ShellLayout.CARD).ScreenRect));
        // Y grows downwards, so the bar's bottom edge has to be at or above the card's top edge.
        Assert.True(bar.Y + bar.Height <= card.Y, $"the notice {bar} overlaps the card {card}");
        rig.Seconds(3.5);
        Assert.Equal("_id not found", rig.Notice);
        // The notice is still there after 3.5 seconds and gone after 5, which leaves its exact
        // duration some room.
        rig.Seconds(1.5);
        Assert.Equal(string.Empty, rig.Notice);
    }

    /// <summary>
    /// The lone quote mark is the edge case: it both starts and ends the text but is no pair, so it
    /// has to stay.
    /// </summary>
    [Theory]
    [InlineData("\"wrong username or password\"", "wrong username or password")]
    [InlineData("plain", "plain")]
    [InlineData("\"", "\"")]
    public void A_reason_loses_one_pair_of_enclosing_quote_marks(string text, string shown) =>
        Assert.Equal(shown, WGPHandler.Unquoted(text));
}
