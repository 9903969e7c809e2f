/*
 * Plays staked matches against the real platform server and compares balances before and after. A
 * registered match takes 100 from both players; the winner is later paid 200, which leaves +100
 * and -100. The tests cover a normal finish, a player who leaves, a device that dies with or
 * without a referee sink, and a refused registration. A device's pending records in WGPStorage
 * carry the match id and the conceded winner, and they outlive the process because Restart opens
 * the same folder and signs in again. Restart and RunWithReplies also serve other tests in this
 * namespace.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>Two signed-up players stake on a match through the platform server; the winner takes the pot.</summary>
public sealed class StakedMatchTests
{
    [Fact]
    public void The_winner_takes_the_pot_and_neither_device_keeps_an_open_record()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 3, tag: "staked");
        var before = (A: Balance(pair.A), B: Balance(pair.B));

        pair.MeetInRoom();
        var matchId = pair.A.Run(() => MGNWGameManager.I.MatchID);
        Assert.False(string.IsNullOrEmpty(matchId));

        // The other device shows its ready popup at once and takes the id when the room publishes it.
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNWGameManager.I.MatchID) == matchId, 5));
        // B must hold exactly one open record under the published id before play starts; that
        // record is what settles the match if B disappears.
        Assert.Equal(matchId, Assert.Single(OpenRecords(pair.B)).MatchID);
        pair.BothReady();

        // Kickers aim at spot 2; B's keeper dives the other way, A's saves: 2-0 after four.
        pair.PlayMatch((round, device) => round % 2 == 0 && device == pair.B ? 0 : 2);
        // A wins because it shoots in the even rounds under this seed. If B shot first, the same
        // picks would score for B instead, so a new seed can turn the expected result round.
        Assert.Equal(MatchResult.Win, pair.A.Recorder.Result);
        Assert.True(pair.StepUntil(() => pair.Both(Settled), 10), "both reports settle");
        // The popup counts the token change up over time. Rounding the frames up makes sure the
        // count has ended before the labels are read.
        pair.Step((int)Math.Ceiling(PopupResult.TOKEN_COUNT_SECONDS / pair.FrameSeconds));
        Assert.Equal(("+100 ORV", "-100 ORV"), (TokenChange(pair.A), TokenChange(pair.B)));

        Assert.Equal((before.A + 100, before.B - 100), (Balance(pair.A), Balance(pair.B)));
        foreach (var device in pair.Devices)
        {
            Assert.Empty(OpenRecords(device));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_player_who_leaves_a_started_match_sees_no_result_of_its_own_and_its_record_keeps_the_concession(bool sumo)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 12, tag: sumo ? "leaver-sumo" : "leaver");
        var before = (A: Balance(pair.A), B: Balance(pair.B));
        // Id and token are taken while A is still in the match, so its balance can later be asked
        // for without going through the device.
        var (idA, tokenA) = pair.A.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        var idB = pair.B.Run(() => WGPOrvoWalletUser.m_id);
        if (sumo)
        {
            pair.OpenSumo();
            pair.MeetInRoom();
            pair.BothReadyForDuel();
        }
        else
        {
            pair.MeetInRoom();
            pair.BothReady();
            // The action button becomes usable once the round accepts input, so the exit that
            // follows leaves a match that has really started.
            Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupHud?.m_actionButton?.Interactable == true), 10));
        }

        Assert.True(pair.Press(pair.A, ui => ui.popupHud?.btnExit));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));

        // Frame by frame: not even for one frame does the leaver's own device show a result.
        var sawResult = false;
        // Runs one frame at a time and stops as soon as B has the pot, or after ten virtual
        // seconds. A larger step could jump over a popup that shows for a single frame.
        for (var t = 0.0; t < 10 && PlatformBalance.Of(pair.B) != before.B + 100; t += pair.FrameSeconds)
        {
            pair.Step();
            sawResult |= pair.A.Run(() => Ui()?.popupResult?.IsShowing == true);
        }

        Assert.False(sawResult, "the leaver's device showed a result");
        Assert.Null(pair.A.Recorder.Result);
        Assert.True(pair.StepUntil(() => pair.B.Run(() => Ui()?.popupResult is { IsShowing: true, m_result: MatchResult.Win }), 10), "B is shown the win");
        Assert.Equal((before.A - 100, before.B + 100), (PlatformBalance.Of(idA, tokenA), Balance(pair.B)));

        // Every report A ever made names B; its record (closed once settled) never named A.
        Assert.All(pair.A.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.ToList()), r => Assert.Equal(idB, r.Winner));
    }

    /// <summary>
    /// Follows a dead device's stored concession. A's own report cannot release the pot alone; B's
    /// record, sent at its next sign-in, agrees with it and settles the match.
    /// </summary>
    [Fact]
    public void A_device_that_dies_during_the_match_concedes_it_at_its_next_sign_in()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 4, tag: "killed");
        var before = (A: Balance(pair.A), B: Balance(pair.B));
        var (idB, tokenB) = pair.B.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        pair.MeetInRoom();
        var matchId = pair.A.Run(() => MGNWGameManager.I.MatchID)!;
        pair.BothReady();
        pair.PlayRound(2, 2);

        // B dies: its link goes and it never runs again. Its record already concedes the match.
        var stored = Assert.Single(OpenRecords(pair.B));
        // The record names A as winner while the match is still undecided, so a crash at this
        // point already counts as B's loss.
        Assert.Equal((matchId, pair.A.Run(() => WGPOrvoWalletUser.m_id)), (stored.MatchID, stored.Winner));
        pair.CutLink(pair.B);
        // Passing pair.A steps that device alone, which keeps B dead while A waits out the lost
        // link.
        Assert.True(pair.StepUntil(() => pair.A.Run(Settled) && pair.A.Recorder.Result == MatchResult.Win, 30, pair.A), "A wins when B is gone and reports it");

        // A lone report in the reporter's favour waits for the other one: nothing is paid yet.
        Assert.Equal(before.A - 100, Balance(pair.A));

        // B starts again on the same folder and signs in with its password: the stored record is reported.
        var restarted = Restart(pair.B);
        // The menu is the sign that sign-in is over; by then the stored record must already be
        // closed, which the next check relies on.
        Assert.True(RunWithReplies(restarted, () => restarted.Run(() => MGUIHandler.Current?.popupMenu?.IsShowing == true), 30), "B reaches the menu after signing in");
        Assert.Empty(restarted.Run(() => Open(WGPStorage.Instance.m_saveData.m_pendingMatchs)));
        Assert.Equal((before.A + 100, before.B - 100), (Balance(pair.A), Balance(idB, tokenB)));
    }

    [Fact]
    public void A_refused_registration_shows_its_reason_and_closing_it_tells_the_other_device_through_the_room()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 5, tag: "refused");
        var before = (A: Balance(pair.A), B: Balance(pair.B));
        // Spoils the game type on A alone. A searches first and waits in the room, so it is the
        // device that registers the match when B joins.
        pair.A.Run(() => GameConfig.GAMETYPE_ID = "not-a-game-type");
        Assert.True(pair.Press(pair.A, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupNotFound?.IsShowing == true), 15));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotFound?.m_BtnRetry));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 15));
        Assert.True(pair.Press(pair.B, ui => ui.popupMenu?.m_BtnQuickMatch));
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.m_popupSettingToken?.m_failedResulltPopup?.ActiveInHierarchy == true), 15), "A sees the refusal");
        // B does not wait for the registration: its ready popup is already up when A is refused,
        // which is why A's leaving has to reach it through the room.
        Assert.True(pair.B.Run(() => Ui()?.popupReady?.IsShowing == true));
        Assert.NotEmpty(pair.A.Run(() => Ui()!.m_popupSettingToken!.m_failedReasonText!.Text));

        Assert.True(pair.Press(pair.A, ui => ui.m_popupSettingToken?.m_BtnClose));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => Ui()?.popupOppLeftRoom?.IsShowing == true), 15), "B learns that A left");
        Assert.False(pair.B.Run(() => Ui()!.popupReady!.IsShowing));
        // A refused registration takes no stake, so both balances are unchanged.
        Assert.Equal((before.A, before.B), (Balance(pair.A), Balance(pair.B)));
    }

    private static MGUIHandler? Ui() => MGUIHandler.Current;

    private static string TokenChange(MatchDevice device) =>
        device.Run(() => MGUIHandler.Current!.popupResult!.m_LblTokenChange!.Text);

    /// <summary>
    /// Frames until the condition holds, each after the platform server's replies are in, as the pair steps:
    /// on a busy machine a reply may take longer than the virtual frames would wait.
    /// </summary>
    internal static bool RunWithReplies(HeadlessHost host, Func<bool> condition, double budgetSeconds)
    {
        // The budget counts virtual seconds, one frame's worth per pass. The condition is tested
        // before each frame and once more after the last, so a zero budget still gets one test.
        for (var t = 0.0; t < budgetSeconds; t += host.FrameSeconds)
        {
            if (condition())
            {
                return true;
            }

            Assert.True(host.Device.Http.WaitForReplies(MatchPair.ReplyLimit), "the platform server replies");
            host.RunFrames(1);
        }

        return condition();
    }

    /// <summary>
    /// Starts a new host on the dead device's folder and signs in with that player's name and
    /// password. It returns right after the login press, without waiting for the menu, so callers
    /// must keep running frames, usually with RunWithReplies. With no platformUrl the shared
    /// fixture's server is used.
    /// </summary>
    internal static HeadlessHost Restart(MatchDevice dead, string? platformUrl = null)
    {
        // A dead process holds no lock: the new run on the same folder takes its records over.
        dead.Run(() => WGPStorage.Instance.ReleaseLiveLock());
        var host = new HeadlessHost(dead.Host.Device.Name + "2", MatchPair.FRAME, folder: dead.Host.Folder);
        host.Device.Drawing.Enabled = false;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false, PlatformUrl = platformUrl ?? PlatformFixture.BaseUrl });
        host.Run(() => host.Device.Screens.Load(GameScreens.WGPLogin));
        Step(host, 30);
        Press(host, "BtnLoginHere");
        host.Run(() =>
        {
            var panel = host.Device.World.FindObject("LoginPanel")!;
            Input(panel, "InputUserName").Text = dead.UserName;
            Input(panel, "InputPassword").Text = dead.Password;
        });
        Press(host, "BtnLoginOk");
        return host;
    }

    /// <summary>
    /// Clicks a widget by object name. It waits up to ten seconds for the object to be active, then
    /// 30 frames more before reading its centre, so that a panel still moving is not clicked at an
    /// old position. Move, press and release fall in separate frames because the input is read
    /// frame by frame.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        Assert.True(host.RunUntil(() => host.Run(() => host.Device.World.FindObject(name) is { ActiveInHierarchy: true }), 10), name + " shows");
        Step(host, 30);
        var center = host.Run(() => host.Device.World.FindObject(name)!.GetBehaviour<Widget>()!.ScreenCenter);
        host.Input.PointerPosition = center;
        Step(host, 1);
        host.Input.PointerDown = true;
        Step(host, 1);
        host.Input.PointerDown = false;
        Step(host, 2);
    }

    /// <summary>
    /// Runs a fixed number of frames, waiting before each for the platform's replies, so that a
    /// frame count means the same on a slow machine.
    /// </summary>
    private static void Step(HeadlessHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(host.Device.Http.WaitForReplies(MatchPair.ReplyLimit), "the platform server answers");
            host.RunFrames(1);
        }
    }

    /// <summary>
    /// Searches depth first for a child that has both the name and a TextInput; an object with the
    /// name alone is passed over. The root itself is not tested, and finding nothing throws.
    /// </summary>
    private static TextInput Input(Engine.Scene.SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name && child.GetBehaviour<TextInput>() is { } input)
            {
                return input;
            }

            if (child.Children.Count > 0 && TryInput(child, name) is { } found)
            {
                return found;
            }
        }

        throw new InvalidOperationException("no input " + name);
    }

    /// <summary>
    /// Turns the throw of Input into null, so that a branch without the field lets the search go on
    /// to the next sibling.
    /// </summary>
    private static TextInput? TryInput(Engine.Scene.SceneObject root, string name)
    {
        try
        {
            return Input(root, name);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The device reported and the server took it: no report in flight and no match id left.</summary>
    private static bool Settled() =>
        MGUIHandler.Current?.m_popupTransferToken is { IsBusy: false, IsShowing: false }
        && string.IsNullOrEmpty(MGNWGameManager.I.MatchID);

    private static List<WGPMatchInfo> OpenRecords(MatchDevice device) =>
        device.Run(() => Open(WGPStorage.Instance.m_saveData.m_pendingMatchs));

    /// <summary>
    /// Builds a new list, so the caller can go through it after the device has run on and changed
    /// its own.
    /// </summary>
    private static List<WGPMatchInfo> Open(List<WGPMatchInfo> records) => [.. records.Where(r => !r.IsClosed)];

    /// <summary>
    /// Same death as in the sign-in test, but here the room reports to the platform through the
    /// referee sink. That lets the pot be paid while B never comes back.
    /// </summary>
    [Fact]
    public async Task A_window_killed_mid_match_pays_the_opponent_within_the_seats_time_to_live_without_any_sign_in()
    {
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 4, tag: "gone", referee: referee);
        var before = (A: Balance(pair.A), B: Balance(pair.B));
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(2, 2);

        // B's process dies: its link goes silent and it never runs again.
        pair.CutLink(pair.B);
        // The longest wait allowed: the link's timeout, then the time a silent player keeps its
        // seat, both in milliseconds, plus three seconds of slack.
        var budget = (HubLinkOptions.Instant.TimeoutMs + GameConfig.PLAYER_TTL) / 1000.0 + 3;
        var paid = false;
        for (var t = 0.0; t < budget && !paid; t += 0.5)
        {
            pair.StepOnly((int)(0.5 / pair.FrameSeconds), pair.A);
            // The referee posts in real time while the frames are virtual, so its queue is drained
            // before the balance is read. A drain that does not finish counts as not yet paid, and
            // the loop tries again half a virtual second later.
            paid = await referee.DrainAsync(TimeSpan.FromSeconds(5)) && Balance(pair.A) == before.A + 100;
        }

        Assert.True(paid, $"A is paid the pot within {budget} s of game time, with no report from B");
        Assert.Equal(before.B - 100, Balance(pair.B));
        Assert.Equal(MatchResult.Win, pair.A.Recorder.Result);
    }

    private static decimal Balance(MatchDevice device) => PlatformBalance.Of(device);

    private static decimal Balance(string id, string? token) => PlatformBalance.Of(id, token);
}
