/*
 * Takes pairs of devices through a finished match and on to the Rematch button of the result
 * popup. When both press it, a new match with its own id and stake is played in the same room;
 * otherwise the players end at the menu and the asker reads why. Balances are noted before the
 * players meet and compared only after the pending matches have closed, so the differences show
 * how many stakes moved. AWins supplies picks that make A the winner whoever kicks first.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>Rematch on the result popup: a second staked match in the same room, or back to the menu with the reason.</summary>
public sealed class RematchTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Both_pressing_Rematch_play_a_second_staked_match_in_the_same_room(bool refereed)
    {
        // Without a referee the variable is null, which a using declaration accepts, and the later
        // referee checks are skipped.
        using var referee = refereed ? new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret) : null;
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 21, tag: "rematch", referee: referee);
        // Noted before the players meet, so the stakes of both matches fall inside the difference
        // checked at the end.
        var before = SumoStakes.Balances(pair);
        pair.MeetInRoom();
        pair.BothReady();
        var room = pair.A.Run(MultiplayerService.GetRoomName);
        var firstId = pair.A.Run(() => MGNWGameManager.I.MatchID);
        pair.PlayMatch(AWins(pair));
        Assert.Equal(MatchResult.Win, pair.A.Recorder.Result);
        Assert.True(pair.Both(() => MGUIHandler.Current!.popupResult.m_BtnRematch!.Object.ActiveInHierarchy), "Rematch is offered on both");

        pair.BothRematch();

        // A fresh registration: both devices hold the new match's id, and the room is the same one.
        Assert.True(pair.StepUntil(() => pair.Both(() => MGNWGameManager.I.MatchID is { Length: > 0 } id && id != firstId), 10), "both hold the second match's id");
        // The wait above only shows that each device has left the first id behind; this shows that
        // they moved to the same new one.
        Assert.Equal(pair.A.Run(() => MGNWGameManager.I.MatchID), pair.B.Run(() => MGNWGameManager.I.MatchID));
        Assert.True(pair.Both(() => MultiplayerService.GetRoomName() == room));
        // The first match's round wins must not carry over, or the second could end too early.
        Assert.Equal(0, pair.B.Run(() => MGNWGameManager.I.LocalPlayer!.RoundWinCounter));

        pair.BothReady();
        pair.PlayMatch(AWins(pair));

        var a = pair.MatchOutcome(pair.A, pair.B);
        var b = pair.MatchOutcome(pair.B, pair.A);
        Assert.True(MatchSimulation.Agree(a, b), $"{a} / {b}");
        Assert.Equal(MatchResult.Win, a.Result);
        // The record has to begin again at round 0; rounds left over from the first match would
        // make the comparison meaningless.
        Assert.Equal(0, a.Rounds[0].Round);
        if (referee is not null)
        {
            Assert.Equal(MatchResult.Win, pair.A.Run(MGGameSyncManagerBase.RefereeVerdict));
        }

        // Each match settled once: two matches on the books, two stakes moved.
        Assert.True(pair.StepUntil(() => pair.Both(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), 30), "both matches settle");
        // The referee reports on its own path, so closed matches on the devices do not show that
        // its results have arrived; the balances are read after both.
        if (referee is not null)
        {
            Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(15)), "the referee's results reach the platform");
        }

        // A wins two matches at a stake of 100 each: A gains 200 and B loses 200. A match settled
        // twice or not at all would change these sums.
        Assert.Equal((before.A + 200, before.B - 200), SumoStakes.Balances(pair));
        var ids = (pair.A.Run(() => WGPOrvoWalletUser.m_id), pair.B.Run(() => WGPOrvoWalletUser.m_id));
        Assert.Equal(2, Books.MatchesBetween(PlatformFixture.Host.DatabasePath, ids.Item1, ids.Item2));
    }

    /// <summary>
    /// The same round trip for the sumo game, which has its own ready, play and outcome helpers.
    /// The picks of 0 for A and 4 for B win A each duel 2-0, and the second score must again be
    /// 2-0, not a running total.
    /// </summary>
    [Fact]
    public async Task A_refereed_sumo_duel_is_played_again_from_round_one_for_the_same_stake()
    {
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 24, tag: "sumo-rematch", referee: referee);
        var before = SumoStakes.Balances(pair);
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();
        pair.PlayDuel((_, device) => device == pair.A ? 0 : 4);

        pair.BothRematch();
        pair.BothReadyForDuel();
        pair.PlayDuel((_, device) => device == pair.A ? 0 : 4);

        var a = pair.DuelOutcome(pair.A, pair.B);
        Assert.True(MatchSimulation.Agree(a, pair.DuelOutcome(pair.B, pair.A)), a.ToString());
        Assert.Equal((MatchResult.Win, 2, 0), (a.Result!.Value, a.PlayerWins, a.OpponentWins));
        Assert.Equal(MatchResult.Win, pair.A.Run(MGGameSyncManagerBase.RefereeVerdict));
        Assert.True(pair.StepUntil(() => pair.Both(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), 30), "both duels settle");
        Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(15)), "the referee's results reach the platform");
        Assert.Equal((before.A + 200, before.B - 200), SumoStakes.Balances(pair));
    }

    /// <summary>
    /// The first column is matched as text by the switch in the test, so a reworded row must be
    /// changed there as well.
    /// </summary>
    public static TheoryData<string, string> NoRematch => new()
    {
        // what B does after A pressed Rematch; the word A gets
        { "presses Back to menu", MGUIHandler.OPPONENT_DECLINED },
        { "lets its time run out", MGUIHandler.OPPONENT_DECLINED },
        { "drops out of the room", MGUIHandler.OPPONENT_LEFT },
    };

    [Theory]
    [MemberData(nameof(NoRematch))]
    public void Without_the_opponents_Rematch_the_asker_goes_back_to_the_menu_with_the_reason(string bDoes, string word)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 22, tag: "norematch");
        var before = SumoStakes.Balances(pair);
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayMatch(AWins(pair));

        Assert.True(pair.PressRematch(pair.A));
        Assert.StartsWith("Waiting for opponent… ", Line(pair.A));
        Assert.True(pair.StepUntil(() => Line(pair.B).StartsWith("Your opponent wants a rematch", StringComparison.Ordinal), 5), Line(pair.B));
        // The row where time runs out has no case on purpose of the test: B does nothing and its
        // countdown is left to end.
        switch (bDoes)
        {
            case "presses Back to menu":
                Assert.True(pair.Press(pair.B, ui => ui.popupResult.m_BtnClose));
                break;
            case "drops out of the room":
                pair.CutLink(pair.B);
                break;
        }

        // The limit is the full rematch time plus five seconds, because in the time-out row A gets
        // its answer only when B's time is up.
        Assert.True(pair.StepUntil(() => Line(pair.A) == word, PopupResult.REMATCH_SECONDS + 5), $"A reads '{word}', not '{Line(pair.A)}'");
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true && !MGUIHandler.Current.popupResult.IsShowing), 10), "A is back at its menu");
        // B's return is checked only where B did nothing, since there the popup has to close
        // without a press.
        if (bDoes == "lets its time run out")
        {
            Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true && !MGUIHandler.Current.popupResult.IsShowing), 10), "B is back at its menu");
        }

        // The first match is settled once, whatever became of the rematch.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), 30), "the match settles");
        // Only the first match was played, so A is up by one stake of 100; a stake taken for the
        // rematch that never began would show here.
        Assert.Equal(before.A + 100, SumoStakes.Balances(pair).A);
    }

    [Fact]
    public void A_player_whose_balance_no_longer_covers_the_stake_is_told_so_and_both_go_back()
    {
        // Each player starts with exactly one stake: the loser of the first match has none left.
        using var platform = new ScratchPlatform(o =>
        {
            // No platform check is handed to the pair in this test, so the platform is told to
            // take stakes without a pairing from the room server.
            o.AllowUnpairedStakes = true;
            o.StartingBalance = 100;
        });
        using var pair = MatchPair.OnHub(platform.BaseUrl, seed: 23, tag: "short");
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayMatch(AWins(pair));

        // Both must ask, or the rematch would end as declined before B's empty balance came into
        // it.
        Assert.True(pair.PressRematch(pair.B));
        Assert.True(pair.PressRematch(pair.A));

        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current!.m_popupCheckBalance.m_failedReasonText.Text) == PopupCheckBalance.NOT_ENOUGH, 15), "B is told its balance is short");
        Assert.True(pair.StepUntil(() => pair.A.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true && MGInformUI.I?.m_text.Text == MGUIHandler.OPPONENT_SHORT), 15), "A is back at its menu with the reason");
        // B stays on the balance popup until it is closed, while A was brought back to the menu
        // without a press.
        Assert.True(pair.Press(pair.B, ui => ui.m_popupCheckBalance.m_BtnClose));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current?.popupMenu.IsShowing == true && !MGUIHandler.Current.m_popupCheckBalance.IsShowing), 15), "B is back at its menu");
        // The token popup must not be left busy on A after the stake has fallen through.
        Assert.False(pair.A.Run(() => MGUIHandler.Current!.m_popupSettingToken!.IsBusy));
    }

    /// <summary>
    /// Gives an empty string while there is no handler or label, so the waiting conditions can call
    /// it on any frame without failing on null.
    /// </summary>
    private static string Line(MatchDevice device) => device.Run(() => MGUIHandler.Current?.popupResult.m_LblRematch?.Text ?? string.Empty);

    /// <summary>A scores every kick and saves every one of B's.</summary>
    private static Func<int, MatchDevice, int> AWins(MatchPair pair) => (round, device) =>
    {
        // The first kicker is asked for at each pick, not when the function is made. A picks 0
        // throughout: if B kicks first, B's 0 in round 0 is matched and saved, and in round 1 B
        // keeps goal with 1, so A's 0 scores.
        var first = pair.FirstKicker();
        var bKicks = (round % 2 == 0) == (first == pair.B);
        return device == pair.A ? 0 : bKicks ? 0 : 1;
    };
}
