/*
 * Plays penalty matches against the computer on headless devices and checks the picks, the result,
 * the ways out and what is left connected. PracticeRun.Start opens the practice screen at once;
 * the test that begins at the menu takes a device from a MatchPair instead, because it also
 * compares the platform balance and the room service before and after. Time passes only while a
 * test steps its devices, so each wait is a condition with a limit. The picks, the match and the
 * computer have to be read before the step that ends or replaces the practice.
 */
using KickDuel.Engine.Input;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Practice;

/// <summary>A penalty match against the computer, on the player's device alone.</summary>
public sealed class PracticeMatchTests
{
    [Fact]
    public void The_computer_picks_the_same_spots_whatever_the_player_picks()
    {
        // Both devices share seed 11, so the practice seeds drawn from it are the same; only the
        // player's own seed differs.
        var first = PracticeRun.Start(deviceSeed: 11, playerSeed: 1);
        var second = PracticeRun.Start(deviceSeed: 11, playerSeed: 2);

        var computerFirst = first.PlayToResult();
        var computerSecond = second.PlayToResult();

        // One pick a round, in every round the match played.
        Assert.Equal(first.Player.Outcome!.Rounds.Count, computerFirst.Count);
        Assert.Equal(second.Player.Outcome!.Rounds.Count, computerSecond.Count);
        // The matches may differ in length, so only rounds played in both are compared: with 5 and
        // 7 rounds, shared is 5 and the longer match's last two picks are left out.
        var shared = Math.Min(computerFirst.Count, computerSecond.Count);
        Assert.InRange(shared, 4, 7);
        // Equal computer picks prove something only if the two players really aimed differently in
        // those rounds.
        Assert.NotEqual(first.Player.Aims.Take(shared), second.Player.Aims.Take(shared));
        Assert.Equal(computerFirst.Take(shared), computerSecond.Take(shared));
    }

    [Fact]
    public void A_practice_from_the_menu_plays_to_its_result_without_the_platform_and_gives_back_the_room_service()
    {
        using var pair = MatchPair.FastOnHub(PlatformFixture.BaseUrl, seed: 31);
        var a = pair.A;
        var balance = PlatformBalance.Of(a);
        var service = a.Session;
        Assert.NotNull(service);
        var requests = new ForwardingCounter();
        // The counter goes in before the practice opens, so requests made while it opens are
        // recorded too.
        a.Device.Http = new HttpService(a.Device.Dispatcher, handler: requests);

        Assert.True(pair.Press(a, ui => ui.popupMenu.m_BtnPractice));
        pair.Require(pair.StepUntil(() => a.Run(() => MGUIHandler.Current is { IsPractice: true, popupHud.IsShowing: true }), 10), "the practice's first round starts");
        // The practice runs on a session of its own; the menu's is kept in a local to be compared
        // by reference afterwards.
        Assert.NotSame(service, a.Session);

        // The player's hand from here on: it aims and shoots in every round.
        var player = new MatchBot(5);
        a.Device.Input = new MatchBotInput(new ScriptedInput(), player);
        pair.Require(pair.StepUntil(() => player.Outcome is not null, 300), "the practice reaches its result");

        var outcome = player.Outcome!;
        Assert.InRange(outcome.Rounds.Count, 4, 7);
        Assert.StartsWith(PracticeOpponent.NICKNAME + "_", outcome.Opponent, StringComparison.Ordinal);
        // The result is worked out again from the two win counts, so the check holds whoever won.
        Assert.Equal(MGGameSyncManagerBase.ResultOf(outcome.PlayerWins, outcome.OpponentWins), outcome.Result);
        a.Run(() =>
        {
            var ui = MGUIHandler.Current!;
            Assert.Equal(PopupResult.PRACTICE_LINE, ui.popupResult.m_LblTokenChange!.Text);
            Assert.True(ui.popupHud.m_Root!.FindChild(IngameScreen.PRACTICE_TAG)!.ActiveInHierarchy);
            Assert.Empty(MGNWGameManager.I.MatchID ?? string.Empty);
        });
        Assert.Empty(requests.Sent);

        // Back to the menu: the room service the device had, connected again, and the balance as it was.
        a.Device.Input = new ScriptedInput();
        Assert.True(pair.Press(a, ui => ui.popupResult.m_BtnClose));
        pair.Require(pair.StepUntil(() => a.Run(() => MGUIHandler.Current is { IsPractice: false, popupMenu.IsShowing: true }), 10), "the menu shows again");
        Assert.Same(service, a.Session);
        // Having the same session object back does not say that it is connected, so the connection
        // gets its own wait.
        pair.Require(pair.StepUntil(() => a.Run(() => MultiplayerService.IsConnected), 5), "the menu connects to the room service again");
        Assert.Equal(balance, PlatformBalance.Of(a));
    }

    [Fact]
    public void Practice_again_on_the_result_starts_a_fresh_match_against_a_fresh_computer()
    {
        var run = PracticeRun.Start(deviceSeed: 8, playerSeed: 9);
        run.PlayToResult();
        // Captured before the click, because run.Match looks in the world at each read and would
        // later give the new match.
        var (match, computer) = (run.Match!, run.Match!.Computer!);
        var host = run.Host;

        host.Device.Input = new ScriptedInput();
        host.Run(() => run.Ui!.m_practiceAgainButton!.Click());
        // The reference check keeps the finished match from meeting the condition.
        Assert.True(host.RunUntil(() => run.Match is { } again && !ReferenceEquals(again, match) && PenaltyGameSyncManager.Current is { IsStarted: true, m_roundCounter: 0 }, 20), "a new first round");
        Assert.False(computer.Device.Run(() => MultiplayerService.IsConnected));
        Assert.NotSame(computer, run.Match!.Computer);
        Assert.False(host.Run(() => run.Ui!.popupResult.IsShowing));
    }

    /// <summary>
    /// Only "Esc" is compared by name in the test; the other value takes the branch that clicks the
    /// HUD's exit button.
    /// </summary>
    public static TheoryData<string> LeaveControls() => ["HUD Leave", "Esc"];

    [Theory]
    [MemberData(nameof(LeaveControls))]
    public void Leaving_a_practice_mid_match_goes_to_the_menu_without_asking(string control)
    {
        var run = PracticeRun.Start(deviceSeed: 3, playerSeed: 4);
        var host = run.Host;
        Assert.True(host.RunUntil(() => run.Ui is { popupHud.IsShowing: true } ui && ui.LeavingConcedes == false && PenaltyGameSyncManager.Current is { IsStarted: true }, 20));
        var computer = run.Match!.Computer!;

        var keys = new ScriptedInput();
        host.Device.Input = keys;
        if (control == "Esc")
        {
            keys.Press(Key.Escape);
        }
        else
        {
            host.Run(() => run.Ui!.popupHud.btnExit.Click());
        }

        // One frame lets the key or click take effect, so a confirmation popup would be up by the
        // next check.
        host.RunFrames(1);
        Assert.False(host.Run(() => run.Ui!.popupNotify.IsShowing));
        Assert.True(host.RunUntil(() => run.Ui is { IsPractice: false, popupMenu.IsShowing: true }, 5), "back on the menu");
        Assert.Null(run.Match);
        Assert.False(computer.Device.Run(() => MultiplayerService.IsConnected));
    }
}
