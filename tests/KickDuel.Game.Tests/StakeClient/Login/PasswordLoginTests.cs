/*
 * Checks the password side of the login screen: moving between panels, a login that succeeds,
 * logins that fail, and sign-up. The tests fill the fields, run a frame, press the button and run
 * more frames for the reply. They then look at the requests the fake server received, the screen,
 * the token and what was stored. Server answers come from the route that each test sets before it
 * submits.
 */
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class PasswordLoginTests
{
    [Fact]
    public void The_wallet_panel_shows_first_and_its_text_buttons_open_the_password_panels()
    {
        using var rig = new LoginRig();
        Assert.True(rig.Shown(LoginScreen.DEEP_LINK_LOGIN));
        Assert.False(rig.Shown(LoginScreen.LOGIN_OK));

        rig.Press(LoginScreen.LOGIN_HERE);
        Assert.True(rig.Shown(LoginScreen.LOGIN_OK));
        // With both fields still empty the button must not react.
        Assert.False(rig.Run(() => rig.Get<Button>(LoginScreen.LOGIN_OK).Interactable));
        Assert.True(rig.Run(() => rig.Under<TextInput>(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD).IsPassword));

        rig.Press(LoginScreen.LOGIN_TO_SIGNUP);
        Assert.True(rig.Shown(LoginScreen.SIGNUP_OK));
        // The new panel is up at once, while the old one gets 0.3 seconds to disappear.
        rig.Seconds(0.3);
        Assert.False(rig.Shown(LoginScreen.LOGIN_OK));

        rig.Press(LoginScreen.SIGNUP_BACK);
        rig.Seconds(0.3);
        Assert.True(rig.Shown(LoginScreen.DEEP_LINK_LOGIN));
        Assert.False(rig.Shown(LoginScreen.SIGNUP_OK));
    }

    [Fact]
    public void A_password_login_keeps_the_token_saves_the_user_sets_the_nickname_and_opens_the_match_screen()
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => r.Path == "login/callback-server" ? FakePlatform.User("u1", "ann_k", 900, token: "srv-token") : FakePlatform.Ok("{}");
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann_k");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw-1234");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(4);

        // Filtered by path, because the match screen that opens next sends a request of its own.
        var sent = Assert.Single(rig.Server.Requests, r => r.Path == "login/callback-server");
        Assert.Equal("POST", sent.Method);
        Assert.Equal("ann_k", sent.Form["username"]);
        Assert.Equal("pw-1234", sent.Form["password"]);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Equal("srv-token", rig.Run(() => GameConfig.GAMESERVER_TOKEN));
        // The nickname joins user name and id with an underscore: "ann_k" and "u1" give
        // "ann_k_u1".
        Assert.Equal("ann_k_u1", rig.Run(MultiplayerService.GetLocalNickName));
        Assert.Equal("u1", rig.Run(() => rig.Device.Settings.GetString(WGPOrvoWalletUser.KEY_USER_ID, string.Empty)));
        // The password is read from the secure store, while the user id above comes from the plain
        // settings.
        Assert.Equal("pw-1234", rig.Run(() => rig.Device.Secure.Get(WGPOrvoWalletUser.KEY_USER_PASSWORD)));
    }

    /// <summary>
    /// The three cases are a successful reply without an _id, a refusal with a reason, and no
    /// reply.
    /// </summary>
    [Theory]
    [InlineData("{\"error\":false,\"data\":{\"username\":\"ann\"}}", "_id not found")]
    [InlineData("{\"error\":true,\"data\":\"wrong password\"}", "The platform at http://127.0.0.1:5080 refused: wrong password.")]
    [InlineData(null, "The platform at http://127.0.0.1:5080 is not reachable.")]
    public void A_failed_login_shows_why_and_stays_on_the_panel(string? reply, string notice)
    {
        using var rig = new LoginRig();
        rig.Server.Route = _ => reply;
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(3);

        // Picks where the reason must appear. No reply, or one containing "true" (the error flag),
        // goes to the lasting popup; the reply with error false but no _id goes to the short
        // notice bar.
        Assert.Equal(notice, reply is null || reply.Contains("true", StringComparison.Ordinal) ? rig.Lasting : rig.Notice);
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
        Assert.False(rig.Shown(LoginScreen.WAITING));
        Assert.True(rig.Shown(LoginScreen.LOGIN_OK));
        // A failed login must not leave a token behind, and the waiting display has to be gone so
        // that the player can try again.
        Assert.Null(rig.Run(() => GameConfig.GAMESERVER_TOKEN));
    }

    [Fact]
    public void A_sign_up_whose_passwords_differ_sends_nothing_even_without_a_notice_bar_and_a_matching_one_signs_up()
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => FakePlatform.User("u2", "bob", 1000, token: "t2");
        rig.Press(LoginScreen.SIGNUP_HERE);
        rig.Fill(LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_USER_NAME, "bob");
        rig.Fill(LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_PASSWORD, "secret-1");
        rig.Fill(LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_PASSWORD_CONFIRM, "secret-2");
        rig.Frames(1);
        rig.Press(LoginScreen.SIGNUP_OK);
        Assert.Equal(WGPLoginHandler.PASSWORD_NOT_MATCH, rig.Notice);

        // Destroys the notice bar, so the second press has nowhere to show its message. The
        // mismatch must still stop the request, which proves that the check does not depend on the
        // bar.
        rig.Run(() => MGInformUI.I!.Object.Destroy());
        rig.Frames(1);
        rig.Press(LoginScreen.SIGNUP_OK);
        rig.Frames(3);
        // Covers both presses: neither the one with a notice nor the one without it sent anything.
        Assert.Empty(rig.Server.Requests);
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);

        rig.Fill(LoginScreen.SIGNUP_PANEL, LoginScreen.INPUT_PASSWORD_CONFIRM, "secret-1");
        rig.Frames(1);
        rig.Press(LoginScreen.SIGNUP_OK);
        rig.Frames(3);
        // Correcting the confirmation is enough. One sign-up goes out, followed by the match
        // screen's own refresh, and the reply's token signs the player in without a separate
        // login.
        Assert.Equal(["signup", FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths);
        var sent = rig.Server.Requests[0];
        Assert.Equal("secret-1", sent.Form["password"]);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Equal("t2", rig.Run(() => GameConfig.GAMESERVER_TOKEN));
    }
}
