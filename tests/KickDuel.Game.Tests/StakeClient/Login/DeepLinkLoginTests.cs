using System.Security.Cryptography;
using System.Text;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class DeepLinkLoginTests
{
    private const string LOGIN = "login/callback-server";
    private const string PROFILE = "user/me";

    /// <summary>
    /// Splitting "token=abc=def" at the equals signs leaves "abc" as the second piece. An unsafe
    /// character empties the whole code instead of cutting it short: "abc&amp;x=1" yields
    /// "abc&amp;x", which fails on the ampersand. A missing code and a null link also give an empty
    /// string, not an exception.
    /// </summary>
    [Theory]
    [InlineData("kickduel://kickduel?token=Ab_9-z", "Ab_9-z")]
    [InlineData("kickduel://kickduel?token=abc=def", "abc")]
    [InlineData("kickduel://kickduel?token=", "")]
    [InlineData("kickduel://kickduel", "")]
    [InlineData("kickduel://kickduel?token=ab%3Cc", "")]
    [InlineData("kickduel://kickduel?token=abc&x=1", "")]
    [InlineData("kickduel://kickduel?token=a b", "")]
    [InlineData(null, "")]
    public void The_code_is_the_text_between_the_first_two_equals_signs_and_only_of_safe_characters(string? link, string code) =>
        Assert.Equal(code, DeepLinkLogin.ParseToken(link));

    /// <summary>
    /// The rows fit a wait of 0.5 seconds that doubles per further failure: 0.5, 1, 2, 4, then 8 at
    /// the fifth. The row with 40 shows that a large count stays at the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 1.0)]
    [InlineData(4, 4.0)]
    [InlineData(5, 8.0)]
    [InlineData(40, 8.0)]
    public void The_profile_retry_waits_longer_after_each_failure_up_to_a_cap(int failures, double seconds) =>
        Assert.Equal(seconds, DeepLinkLogin.RetryDelay(failures));

    [Fact]
    public void A_wallet_login_opens_the_page_with_a_challenge_trades_the_code_with_its_verifier_reads_the_profile_and_settles_pending_matches()
    {
        // The match is stored before the login, so there is something to settle as soon as the
        // profile is known.
        using var rig = new LoginRig(() => WGPStorage.Instance.AddPendingMatch(PendingSettlementTests.Match("m1", "gt", "u1", "u9", "u9")));
        rig.Server.Route = r => r.Path switch
        {
            LOGIN => FakePlatform.Ok("\"srv-token\""),
            PROFILE => FakePlatform.User("u1", "ann", 700),
            "get-gameinfo/m1" => PendingSettlementTests.ServerMatch("m1", "u1", "u9", closed: false),
            "endgame" => PendingSettlementTests.ServerMatch("m1", "u1", "u9", closed: true),
            _ => FakePlatform.Refused("unexpected"),
        };
        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        var page = Assert.Single(rig.Opened);
        const string prefix = FakePlatform.BASE + "login?uid=3&code_challenge=";
        Assert.StartsWith(prefix, page, StringComparison.Ordinal);
        Assert.EndsWith("&code_challenge_method=S256", page, StringComparison.Ordinal);
        // The challenge is kept until the trade has sent its verifier, because the two can be
        // compared only then.
        var challenge = page[prefix.Length..page.IndexOf('&', prefix.Length)];

        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=Code_1-x"));
        rig.Frames(16);

        // The order matters: the token must exist before the profile is read, and the match is
        // looked up, found still open and then ended. The last path is the same "user/me" as the
        // profile, asked again by the match screen.
        Assert.Equal([LOGIN, PROFILE, "get-gameinfo/m1", "endgame", FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths);
        var login = rig.Server.Requests[0];
        Assert.Equal("Code_1-x", login.Form["accessToken"]);
        var verifier = login.Form["code_verifier"];
        // 43 characters is the shortest code verifier that PKCE permits.
        Assert.True(verifier.Length >= 43);
        // Rebuilds the S256 challenge from the verifier: SHA-256 of its ASCII bytes in base64,
        // without padding and with the two URL-unsafe characters replaced. The 32 hash bytes make
        // 44 base64 characters, of which one is padding, so 43 remain.
        Assert.Equal(challenge, Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
        Assert.Equal("srv-token", rig.Server.Requests[1].Header("x-access-token"));
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Equal("u1", rig.Run(() => rig.Device.Settings.GetString(WGPOrvoWalletUser.KEY_USER_ID, string.Empty)));
        Assert.Empty(rig.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs));
    }

    [Fact]
    public void A_link_counts_only_while_this_window_waits_for_one_and_only_once()
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => r.Path == LOGIN ? FakePlatform.Refused("code expired") : null;
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=stolen"));
        rig.Frames(3);
        Assert.Empty(rig.Server.Requests);
        Assert.Equal(DeepLinkLogin.NO_LOGIN_PENDING, rig.Notice);

        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        // The angle brackets make the parsed code empty, so nothing is sent. The login stays
        // pending, which is why the next link is accepted without another press.
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=<script>"));
        rig.Frames(3);
        Assert.Empty(rig.Server.Requests);
        Assert.Equal(DeepLinkLogin.TOKEN_FAILED, rig.Notice);

        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=good"));
        rig.Frames(3);
        // The link with "good" has used up the pending login even though the server refused its
        // code, so this one must add no request.
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=again"));
        rig.Frames(3);
        Assert.Equal(["good"], rig.Server.Requests.Select(r => r.Form["accessToken"]));
    }

    /// <summary>
    /// No browser: refused at once (no opener) or taken and then found to open nothing (xdg-open: no
    /// method available). Either way the address shows with Copy, and the login stays pending.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_browser_the_login_page_address_shows_with_copy_and_a_page_opened_by_hand_still_signs_in(bool failsLater)
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => r.Path switch
        {
            LOGIN => FakePlatform.Ok("\"srv-token\""),
            PROFILE => FakePlatform.User("u1", "ann", 700),
            _ => FakePlatform.Ok("[]"),
        };
        var offered = new List<string>();
        if (!failsLater)
        {
            // Returning false is the immediate refusal; the address is still noted, so both cases
            // can be checked by the same lines below.
            rig.Run(() => rig.Device.Browser = new Engine.Services.Browser(["kickduel"], url =>
            {
                offered.Add(url);
                return false;
            }));
            rig.Frames(1);
        }

        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        if (failsLater)
        {
            offered.Add(Assert.Single(rig.Opened));
            Assert.False(rig.Shown(LoginScreen.BROWSER_FALLBACK));
            // The rig's browser accepted the page, so the fallback appears only after a failure is
            // reported for that same address.
            rig.Run(() => rig.Device.Browser.ReportFailed(offered[0]));
            rig.Frames(1);
        }

        var url = Assert.Single(offered);
        Assert.True(rig.Shown(LoginScreen.BROWSER_FALLBACK));
        Assert.Equal(DeepLinkLogin.BROWSER_FAILED, rig.Notice);
        // Line breaks exist only in the label and are removed before comparing, whereas the
        // clipboard must receive the address unbroken.
        Assert.Equal(url, rig.Run(() => rig.Get<Engine.Ui.Label>(LoginScreen.BROWSER_ADDRESS).Text.Replace("\n", string.Empty, StringComparison.Ordinal)));
        rig.Press(LoginScreen.COPY_ADDRESS);
        Assert.Equal(url, rig.Host.Input.GetClipboard());
        Assert.Equal(DeepLinkLogin.ADDRESS_COPIED, rig.Notice);

        // A failure reported for some other address is not this login's.
        rig.Press(LoginScreen.FALLBACK_CLOSE);
        Assert.False(rig.Shown(LoginScreen.BROWSER_FALLBACK));
        rig.Run(() => rig.Device.Browser.ReportFailed("https://elsewhere.example/"));
        rig.Frames(1);
        Assert.False(rig.Shown(LoginScreen.BROWSER_FALLBACK));

        // Neither the browser failure nor closing the fallback may end the pending login, so this
        // link still signs in.
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=Code_1"));
        rig.Frames(8);
        Assert.Equal("Code_1", rig.Server.Requests[0].Form["accessToken"]);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
    }

    /// <summary>
    /// String rows give the text and its exact result; number rows give a length and the expected
    /// count of lines. 53 characters make 52 + 1, and 130 make 52 + 52 + 26. Exactly 52 must not
    /// leave an empty second line, which the lower bound of 1 below would catch.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "abc")]
    [InlineData(52, 1)]
    [InlineData(53, 2)]
    [InlineData(130, 3)]
    public void The_shown_address_breaks_into_lines_of_52_characters(object url, object shown)
    {
        var text = url is int n ? new string('a', n) : (string)url;
        var broken = DeepLinkLogin.Broken(text);
        Assert.Equal(text, broken.Replace("\n", string.Empty, StringComparison.Ordinal));
        if (shown is int lines)
        {
            Assert.Equal(lines, broken.Split('\n').Length);
            Assert.All(broken.Split('\n'), l => Assert.InRange(l.Length, 1, DeepLinkLogin.ADDRESS_LINE_CHARS));
        }
        else
        {
            Assert.Equal(shown, broken);
        }
    }

    [Fact]
    public void A_refused_code_shows_the_reason_and_returns_to_the_idle_panel()
    {
        using var rig = new LoginRig();
        // The profile would succeed if asked, so the path list alone shows whether the login went
        // on after the refusal.
        rig.Server.Route = r => r.Path == LOGIN ? FakePlatform.Refused("code expired") : FakePlatform.User("u1", "ann", 1);
        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=abc"));
        rig.Frames(4);

        Assert.Equal([LOGIN], rig.Server.Paths);
        Assert.Equal("code expired", rig.Notice);
        Assert.False(rig.Shown(LoginScreen.WAITING));
        Assert.True(rig.Shown(LoginScreen.DEEP_LINK_LOGIN));
        Assert.Null(rig.Run(() => GameConfig.GAMESERVER_TOKEN));
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
    }

    [Fact]
    public void The_profile_is_asked_again_after_network_failures_with_growing_waits_and_a_refusal_stops_it()
    {
        using var rig = new LoginRig();
        var failures = 2;
        rig.Server.Route = r => r.Path switch
        {
            LOGIN => FakePlatform.Ok("\"srv\""),
            PROFILE => Interlocked.Decrement(ref failures) >= 0 ? null : FakePlatform.User("u1", "ann", 5),
            _ => null,
        };
        int Profiles() => rig.Server.Paths.Count(p => p == PROFILE);

        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=abc"));
        rig.Frames(3);
        Assert.Equal(1, Profiles());
        Assert.True(rig.Shown(LoginScreen.WAITING));
        // 0.4 seconds is short of the first wait of 0.5, and 0.2 more passes it. The second wait
        // is 1.0, so 0.85 is too little and a further 0.25 is enough.
        rig.Seconds(0.4);
        Assert.Equal(1, Profiles());
        rig.Seconds(0.2);
        Assert.Equal(2, Profiles());
        rig.Seconds(0.85);
        Assert.Equal(2, Profiles());
        rig.Seconds(0.25);
        rig.Frames(3);

        // The third answer signs in; the match screen then asks for the player once of its own.
        Assert.Equal([LOGIN, PROFILE, PROFILE, PROFILE, FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);

        using var refused = new LoginRig();
        refused.Server.Route = r => r.Path == LOGIN ? FakePlatform.Ok("\"srv\"") : FakePlatform.Refused("token revoked");
        refused.Press(LoginScreen.DEEP_LINK_LOGIN);
        refused.Run(() => refused.Device.DeepLinks.Deliver("kickduel://kickduel?token=abc"));
        refused.Frames(4);
        Assert.Equal("token revoked", refused.Notice);
        // Retries after 0.5 and another 1.0 seconds would fall within these 3 seconds, so an
        // unchanged path list proves the refusal ended them.
        refused.Seconds(3);
        Assert.Equal([LOGIN, PROFILE], refused.Server.Paths);
        Assert.Equal(GameScreens.WGPLogin, refused.Screen);
        Assert.False(refused.Shown(LoginScreen.WAITING));
    }

    [Fact]
    public void Cancel_during_the_profile_retry_stops_it_and_returns_to_the_panel_signed_out()
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => r.Path == LOGIN ? FakePlatform.Ok("\"srv\"") : null;
        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        // Cancel is not offered while the login still waits for a link; it appears once the
        // profile read has failed.
        Assert.False(rig.Shown(LoginScreen.WAITING_CANCEL));
        rig.Run(() => rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=abc"));
        rig.Frames(3);
        Assert.True(rig.Shown(LoginScreen.WAITING_CANCEL));

        rig.Press(LoginScreen.WAITING_CANCEL);
        // Ten seconds would cover several retries, due at about 0.5, 1.5, 3.5 and 7.5 seconds, had
        // the cancel not stopped them.
        rig.Seconds(10);
        Assert.Equal([LOGIN, PROFILE], rig.Server.Paths);
        Assert.False(rig.Shown(LoginScreen.WAITING));
        Assert.Null(rig.Run(() => GameConfig.GAMESERVER_TOKEN));
        Assert.True(rig.Shown(LoginScreen.DEEP_LINK_LOGIN));
    }

    [Fact]
    public void A_link_that_arrives_during_a_password_login_leaves_that_login_alone()
    {
        using var rig = new LoginRig();
        rig.Server.Route = r => FakePlatform.User("u1", "ann", 5, token: "tok");
        // This makes a browser login pending first, so the late link is not ignored merely because
        // nobody waits for one.
        rig.Press(LoginScreen.DEEP_LINK_LOGIN);
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        // Click and link share one Run with no frame between them, so the link arrives before the
        // password login can finish.
        rig.Run(() =>
        {
            rig.Get<Engine.Ui.Button>(LoginScreen.LOGIN_OK).Click();
            rig.Device.DeepLinks.Deliver("kickduel://kickduel?token=late");
        });
        rig.Frames(4);

        var sent = Assert.Single(rig.Server.Requests, r => r.Path != FakePlatform.MATCH_SCREEN_REFRESH);
        Assert.Equal("ann", sent.Form["username"]);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Equal("tok", rig.Run(() => GameConfig.GAMESERVER_TOKEN));
    }
}
