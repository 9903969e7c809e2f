/*
 * Drives the account popup of the match screen by pressing its buttons and reading its labels,
 * while a fake server answers the requests. Each test starts from SignedIn, which stores a player
 * and a token, opens the match screen and empties the request log. A test sets the server's Route
 * before pressing ACCOUNT, because that press asks for the profile, and then runs a few frames so
 * the answer can reach the labels. Player and token are static state, so the tests read them
 * through the rig's Run.
 */
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class AccountPopupTests
{
    private static LoginRig SignedIn()
    {
        var rig = new LoginRig(
            () =>
            {
                WGPOrvoWalletUser.m_userName = "ann";
                WGPOrvoWalletUser.m_id = "u1";
                WGPOrvoWalletUser.m_balance = 700;
                WGPOrvoWalletUser.Save();
                GameConfig.GAMESERVER_TOKEN = "tok";
            },
            GameScreens.IngameScene);

        // The screen's own refresh of the player is not the popup's business.
        rig.Server.Clear();
        return rig;
    }

    private static string Label(LoginRig rig, string name) => rig.Run(() => rig.Get<Label>(name).Text);

    [Fact]
    public void The_account_shows_the_profile_with_chain_balances_gives_free_tokens_and_a_refused_faucet_changes_nothing()
    {
        using var rig = SignedIn();
        // The route captures this local, so assigning it again below switches the faucet from a
        // grant to a refusal. The deposit of 800 is the stored 700 plus the 100 that the notice
        // must report.
        var faucet = FakePlatform.User("u1", "ann", 800);
        rig.Server.Route = r => r.Path switch
        {
            "user/me" => FakePlatform.Ok("{\"_id\":\"u1\",\"username\":\"ann\",\"deposit\":700,\"eth\":\"0.5\",\"orv\":\"42\"}"),
            "faucet" => faucet,
            _ => null,
        };
        rig.Press(IngameScreen.ACCOUNT);
        rig.Frames(3);

        // Single also proves that opening the popup asks for the profile just once.
        var profile = Assert.Single(rig.Server.Requests);
        Assert.Equal("tok", profile.Header("x-access-token"));
        Assert.True(rig.Shown(IngameScreen.ACCOUNT_INFO));
        Assert.False(rig.Shown(IngameScreen.ACCOUNT_CHECKING));
        Assert.Equal("ann", Label(rig, IngameScreen.ACCOUNT_NAME));
        Assert.Equal("700", Label(rig, IngameScreen.ACCOUNT_BALANCE));
        Assert.Equal("42", Label(rig, IngameScreen.ACCOUNT_ORV));
        Assert.Equal("0.5", Label(rig, IngameScreen.ACCOUNT_ETH));

        rig.Press(IngameScreen.FREE_TOKEN);
        rig.Frames(3);
        Assert.Equal("u1", rig.Server.Requests[^1].Form["user_id"]);
        Assert.Equal("+100 tokens", rig.Notice);
        Assert.Equal("800", Label(rig, IngameScreen.ACCOUNT_BALANCE));
        Assert.False(rig.Shown(IngameScreen.ACCOUNT_CHECKING));

        faucet = FakePlatform.Refused("faucet used too often");
        rig.Press(IngameScreen.FREE_TOKEN);
        rig.Frames(3);
        Assert.Equal("The platform at http://127.0.0.1:5080 refused: faucet used too often.", rig.Lasting);
        rig.Press(PlayerNoticeLayout.CLOSE);
        // Label and stored balance are both checked, so a refusal that changed just one of them
        // would be caught.
        Assert.Equal("800", Label(rig, IngameScreen.ACCOUNT_BALANCE));
        Assert.Equal(800f, rig.Run(() => WGPOrvoWalletUser.m_balance));

        rig.Press(IngameScreen.WITHDRAW);
        Assert.Equal(WGPUserInfoPopup.NOT_AVAILABLE, rig.Notice);
    }

    [Fact]
    public void A_failed_profile_shows_the_reason_and_retry_reads_the_user_by_id()
    {
        using var rig = SignedIn();
        // Null for "user/me" becomes a connection error, so the first read fails. The retry
        // appends the id without a slash, giving "user/meu1", and its 650 differs from the stored
        // 700, so the label proves which answer was used.
        rig.Server.Route = r => r.Path == "user/meu1" ? FakePlatform.User("u1", "ann", 650) : null;
        rig.Press(IngameScreen.ACCOUNT);
        rig.Frames(3);
        Assert.True(rig.Shown(IngameScreen.ACCOUNT_FAILED));
        Assert.False(rig.Shown(IngameScreen.ACCOUNT_INFO));
        Assert.Equal(WGPUserInfoPopup.NETWORK_ERROR, Label(rig, IngameScreen.ACCOUNT_REASON));

        rig.Press(IngameScreen.ACCOUNT_RETRY);
        rig.Frames(3);
        Assert.Equal(["user/me", "user/meu1"], rig.Server.Paths);
        Assert.True(rig.Shown(IngameScreen.ACCOUNT_INFO));
        Assert.False(rig.Shown(IngameScreen.ACCOUNT_FAILED));
        Assert.Equal("650", Label(rig, IngameScreen.ACCOUNT_BALANCE));
    }

    [Fact]
    public void Sign_out_abandons_requests_forgets_the_token_and_opens_the_login_screen_with_the_user_kept()
    {
        using var rig = SignedIn();
        rig.Server.Route = r => r.Path == "user/me" ? FakePlatform.User("u1", "ann", 700) : null;
        rig.Press(IngameScreen.ACCOUNT);
        rig.Frames(3);
        rig.Press(IngameScreen.SIGN_OUT);
        rig.Frames(3);

        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
        Assert.Null(rig.Run(() => GameConfig.GAMESERVER_TOKEN));
        // With no listener left on the shared handler, a late answer has no callback to reach.
        Assert.Null(rig.Run(() => WGPHandler.Instance.m_handleResultListener));

        // The stored user name waits in the login panel for the next sign-in.
        rig.Press(LoginScreen.LOGIN_HERE);
        Assert.Equal("ann", rig.Run(() => rig.Under<TextInput>(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME).Text));
    }
}
