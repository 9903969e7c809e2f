/*
 * Runs the login screen against a platform server in the same process, so sign-up, passwords,
 * tokens and login codes are judged by server code and not by canned replies. The first test goes
 * through sign-up, sign-out and login on one device. The second plays the browser's part with an
 * HttpClient: it reads the page address a rig recorded, posts the login form and hands the
 * returned link to a device. Names are made fresh because the tests share the server's base
 * address.
 */
using System.Net;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.StakeClient.Login;

/// <summary>The login screen against the in-process platform server.</summary>
public sealed class PlatformLoginTests
{
    /// <summary>
    /// Gives "p" and ten hexadecimal digits, 11 characters in all, so names from different tests or
    /// runs do not collide.
    /// </summary>
    private static string FreshName() => "p" + Guid.NewGuid().ToString("N")[..10];

    /// <summary>
    /// Both panels use the same input names, so the panel says which fields to fill; only sign-up
    /// has the confirmation field. The frame before the press lets the button become active.
    /// </summary>
    private static void Submit(LoginRig rig, string panel, string ok, string name, string password, bool confirm)
    {
        rig.Fill(panel, LoginScreen.INPUT_USER_NAME, name);
        rig.Fill(panel, LoginScreen.INPUT_PASSWORD, password);
        if (confirm)
        {
            rig.Fill(panel, LoginScreen.INPUT_PASSWORD_CONFIRM, password);
        }

        rig.Frames(1);
        rig.Press(ok);
        rig.Frames(4);
    }

    [Fact]
    public void A_new_player_signs_up_sees_the_starting_balance_signs_out_and_logs_in_again_with_the_password()
    {
        using var rig = new LoginRig(platformUrl: PlatformFixture.BaseUrl);
        var name = FreshName();
        rig.Press(LoginScreen.SIGNUP_HERE);
        Submit(rig, LoginScreen.SIGNUP_PANEL, LoginScreen.SIGNUP_OK, name, "pass-word-1", confirm: true);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);

        // The token of the sign-up reply carries the profile request.
        rig.Press(IngameScreen.ACCOUNT);
        rig.Frames(4);
        Assert.True(rig.Shown(IngameScreen.ACCOUNT_INFO));
        Assert.Equal(name, rig.Run(() => rig.Get<Engine.Ui.Label>(IngameScreen.ACCOUNT_NAME).Text));
        Assert.Equal("1000", rig.Run(() => rig.Get<Engine.Ui.Label>(IngameScreen.ACCOUNT_BALANCE).Text));

        rig.Press(IngameScreen.SIGN_OUT);
        rig.Frames(2);
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
        rig.Press(LoginScreen.LOGIN_HERE);
        // A wrong password is tried first. The login panel stays open after it, so the next Submit
        // just overwrites the fields.
        Submit(rig, LoginScreen.LOGIN_PANEL, LoginScreen.LOGIN_OK, name, "wrong-one", confirm: false);
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
        // Only the fixed part of the message is checked, as the wording of the reason belongs to
        // the server.
        Assert.Contains("refused: ", rig.Lasting);
        rig.Press(PlayerNoticeLayout.CLOSE);
        Submit(rig, LoginScreen.LOGIN_PANEL, LoginScreen.LOGIN_OK, name, "pass-word-1", confirm: false);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        // The token comes from the server and cannot be predicted, so the test asks only that
        // there is one.
        Assert.False(string.IsNullOrEmpty(rig.Run(() => GameConfig.GAMESERVER_TOKEN)));
    }

    [Fact]
    public async Task The_wallet_login_code_works_only_in_the_window_whose_key_asked_for_it()
    {
        var name = FreshName();
        // The login page answers with a redirect to a kickduel: link, which an HttpClient cannot
        // follow. With redirects off, the test can read the link from the Location header.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var signup = await http.PostAsync(PlatformFixture.BaseUrl + "signup", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = name, ["password"] = "pass-word-2" }));
        Assert.Equal(HttpStatusCode.OK, signup.StatusCode);

        using var asker = new LoginRig(platformUrl: PlatformFixture.BaseUrl);
        using var other = new LoginRig(platformUrl: PlatformFixture.BaseUrl);
        // Both windows start a login, so each holds its own key; otherwise the refusal below could
        // come merely from having no login under way.
        asker.Press(LoginScreen.DEEP_LINK_LOGIN);
        other.Press(LoginScreen.DEEP_LINK_LOGIN);
        async Task<string> LinkFor(LoginRig rig)
        {
            // The player signs in on the page opened by that window; the page sends the game's link back.
            var page = new Uri(Assert.Single(rig.Opened));
            var query = System.Web.HttpUtility.ParseQueryString(page.Query);
            // The challenge is passed on unchanged from the page address. It ties the code to the
            // window that opened the page, whose matching verifier has not left the device at this
            // point.
            var form = new Dictionary<string, string>
            {
                ["uid"] = query["uid"]!,
                ["code_challenge"] = query["code_challenge"]!,
                ["code_challenge_method"] = query["code_challenge_method"]!,
                ["username"] = name,
                ["password"] = "pass-word-2",
            };
            var reply = await http.PostAsync(PlatformFixture.BaseUrl + "login", new FormUrlEncodedContent(form));
            Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
            return reply.Headers.Location!.OriginalString;
        }

        var link = await LinkFor(asker);
        Assert.StartsWith("kickduel://kickduel?token=", link, StringComparison.Ordinal);

        // The other window holds a login of its own, but not the key this code was made for.
        other.Run(() => other.Device.DeepLinks.Deliver(link));
        // The code is genuine, so the refusal is due to the verifier sent with it, which does not
        // fit the asker's challenge. The window stays on the login screen, shows a notice and has
        // no token.
        other.Frames(4);
        Assert.Equal(GameScreens.WGPLogin, other.Screen);
        Assert.NotEmpty(other.Notice);
        Assert.Null(other.Run(() => GameConfig.GAMESERVER_TOKEN));

        // A code is worth one try, so the player signs in on the page once more.
        var fresh = await LinkFor(asker);
        // LinkFor read the same recorded page again, so the new code carries the asker's unchanged
        // challenge and its key still fits. This also shows that the other window's failed try did
        // not spoil the asker's login.
        asker.Run(() => asker.Device.DeepLinks.Deliver(fresh));
        asker.Frames(8);
        Assert.Equal(GameScreens.IngameScene, asker.Screen);
        Assert.Equal(name, asker.Run(() => WGPOrvoWalletUser.m_userName));
    }
}
