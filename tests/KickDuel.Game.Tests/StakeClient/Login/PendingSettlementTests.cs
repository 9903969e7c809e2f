/*
 * Checks what a login does with matches stored on the device whose result may not have reached the
 * platform. The matches are put into WGPStorage in the rig's before step, then a password login
 * makes the game ask about them before it opens the match screen. The order of paths at the fake
 * server shows the steps, and the list left in storage shows which matches were dropped. One test
 * also loses a reply on purpose to see that the login does not hang.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Login;

public sealed class PendingSettlementTests
{
    /// <summary>
    /// Builds a match as the device stores it, with the winner it would report.
    /// </summary>
    internal static WGPMatchInfo Match(string id, string type, string p1, string p2, string winner) =>
        new() { MatchID = id, GameTypeId = type, Player1 = p1, Player2 = p2, Winner = winner };

    /// <summary>
    /// Builds the platform's record of a match. A status of true means closed. The winner is the
    /// string "null" in both states, so a reported winner has to come from the stored match.
    /// </summary>
    internal static string ServerMatch(string id, string p1, string p2, bool closed) =>
        FakePlatform.Ok($"{{\"_id\":\"{id}\",\"gameTypeId\":\"gt\",\"player1\":\"{p1}\",\"player2\":\"{p2}\",\"status\":{(closed ? "true" : "false")},\"winner\":\"null\"}}");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_sign_in_stored_matches_are_asked_last_first_closed_ones_dropped_open_ones_reported_and_another_accounts_kept(bool reportTaken)
    {
        using var rig = new LoginRig(() =>
        {
            var store = WGPStorage.Instance;
            // This match is between two other players, so signing in as u1 must neither ask about
            // it nor remove it.
            store.AddPendingMatch(Match("x3", "gt", "x1", "x2", "x1"));
            store.AddPendingMatch(Match("m1", "gt", "u1", "u9", "u9"));

            // Kept by the other device: no game type, so only the id and the player tie it to the server's record.
            store.AddPendingMatch(Match("m2", WGPMatchInfo.NONE, "u9", "u1", "u1"));
        });
        // The stored order is x3, m1, m2 and the questions run backwards: m2 is closed and
        // dropped, then m1 is open and reported through "endgame". The flag decides whether that
        // report is accepted.
        rig.Server.Route = r => r.Path switch
        {
            "login/callback-server" => FakePlatform.User("u1", "ann", 800, token: "tok"),
            "get-gameinfo/m2" => ServerMatch("m2", "u9", "u1", closed: true),
            "get-gameinfo/m1" => ServerMatch("m1", "u1", "u9", closed: false),
            "endgame" => reportTaken ? ServerMatch("m1", "u1", "u9", closed: true) : FakePlatform.Refused("report window closed"),
            _ => FakePlatform.Refused("unexpected"),
        };
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(12);

        Assert.Equal(["login/callback-server", "get-gameinfo/m2", "get-gameinfo/m1", "endgame", FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths.Take(5));

        // A refused report is asked again on the match screen, for as long as the game runs.
        Assert.All(rig.Server.Paths.Skip(5), p => Assert.Equal("endgame", p));
        // An accepted report ends the traffic at five requests. A refused one must be repeated
        // within the twelve frames, giving more than five.
        Assert.Equal(reportTaken, rig.Server.Paths.Count == 5);
        var report = rig.Server.Requests.First(r => r.Path == "endgame");
        Assert.Equal("m1", report.Form["gameId"]);
        // u9 is the winner stored on the device, although the signed-in player is u1: a loss is
        // reported too.
        Assert.Equal("u9", report.Form["winner"]);
        Assert.Equal("tok", report.Header("x-access-token"));
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        // A refused report keeps m1 in storage, since it would otherwise be lost; x3 stays in both
        // cases.
        string[] left = reportTaken ? ["x3"] : ["x3", "m1"];
        Assert.Equal(left, rig.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToArray()));
    }

    [Fact]
    public void Without_own_stored_matches_a_login_goes_straight_to_the_match_screen()
    {
        using var rig = new LoginRig(() => WGPStorage.Instance.AddPendingMatch(Match("x3", "gt", "x1", "x2", "x1")));
        rig.Server.Route = _ => FakePlatform.User("u1", "ann", 800, token: "tok");
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        rig.Press(LoginScreen.LOGIN_OK);
        rig.Frames(3);

        // No "get-gameinfo" request appears between login and refresh, so another account's match
        // costs no delay.
        Assert.Equal(["login/callback-server", FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Equal(["x3"], rig.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.Select(m => m.MatchID).ToArray()));
    }

    [Fact]
    public void A_reply_that_never_reaches_the_sign_in_ends_its_wait_and_the_next_request_still_goes_out()
    {
        using var rig = new LoginRig(() => WGPStorage.Instance.AddPendingMatch(Match("m1", "gt", "u1", "u9", "u9")));
        rig.Server.Route = r => r.Path switch
        {
            "login/callback-server" => FakePlatform.User("u1", "ann", 800, token: "tok"),
            "get-gameinfo/m1" => ServerMatch("m1", "u1", "u9", closed: false),
            _ => ServerMatch("m1", "u1", "u9", closed: true),
        };
        rig.Press(LoginScreen.LOGIN_HERE);
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_USER_NAME, "ann");
        rig.Fill(LoginScreen.LOGIN_PANEL, LoginScreen.INPUT_PASSWORD, "pw");
        rig.Frames(1);
        // Clicked directly, because rig.Press would run several frames and could carry the login
        // past the point the loop below has to catch.
        rig.Run(() => rig.Get<Engine.Ui.Button>(LoginScreen.LOGIN_OK).Click());

        // Frame by frame until the match info is asked for; its reply then waits in the queue, unread.
        for (var i = 0; i < 20 && !rig.Server.Paths.Contains("get-gameinfo/m1"); i++)
        {
            // The order is the reverse of rig.Frames: first the frame, then the wait. When the
            // loop stops, the reply has arrived but no frame has handled it yet. The limit of 20
            // keeps a login that never asks from looping forever.
            rig.Host.RunFrames(1);
            Assert.True(rig.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10)));
        }

        // Another caller takes the listener slot before the match info arrives.
        rig.Run(() => WGPHandler.Instance.m_handleResultListener = null);
        // One second before the limit the login must still be waiting; the two seconds below then
        // carry it one second past.
        rig.Seconds(WGPLoginHandler.REPLY_WAIT_SECONDS - 1);
        Assert.Equal(GameScreens.WGPLogin, rig.Screen);
        rig.Seconds(2);
        rig.Frames(4);

        // Although the match info was never read, m1 is still reported before the match screen
        // opens, and the accepted report empties the storage.
        Assert.Equal(["login/callback-server", "get-gameinfo/m1", "endgame", FakePlatform.MATCH_SCREEN_REFRESH], rig.Server.Paths);
        Assert.Equal(GameScreens.IngameScene, rig.Screen);
        Assert.Empty(rig.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs));
    }
}
