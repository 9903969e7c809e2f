using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// The round records of a match or duel one player leaves (or loses its seat in) after a decisive first
/// round: the other wins, and its record holds only the rounds that ran, each counted for the room's
/// master (A) as the rounds before the leave were.
/// </summary>
public sealed class MatchRecorderTests
{
    [Theory]
    [InlineData(Departure.LeavesAtTheRoundEnd, 1)]
    [InlineData(Departure.LeavesInTheSecondRound, 2)]
    [InlineData(Departure.LosesItsSeatInTheSecondRound, 2)]
    public void A_master_gone_records_only_the_rounds_that_ran_and_keeps_the_master_of_the_room(Departure departure, int recorded)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 13, tag: "gone-" + departure, draws: false);
        pair.MeetInRoom();
        Assert.True(pair.A.IsMaster);
        pair.BothReady();

        // Different picks: whoever the room drew to kick first scores, so the round wins are uneven.
        pair.PlayRound(2, 0);
        var first = Assert.Single(pair.A.Recorder.Rounds);
        Assert.Equal(1, first.MasterWins + first.OtherWins);

        if (departure == Departure.LeavesAtTheRoundEnd)
        {
            Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui()?.popupRoundEnd?.IsShowing == true), 10), "A sees the round's end");
            Leave(pair, ui => ui.popupRoundEnd?.m_BtnClose);
        }
        else
        {
            Assert.True(pair.StepUntil(() => pair.Both(() => PenaltyGameSyncManager.Current?.IsGameStarted == true && Ui()?.popupHud?.m_actionButton?.Interactable == true), MatchPair.ROUND_BUDGET), "round 2 runs on both");
            if (departure == Departure.LeavesInTheSecondRound)
            {
                Leave(pair, ui => ui.popupHud?.btnExit);
            }
            else
            {
                // No network for A until its seat is gone: the room passes the master on to B.
                pair.SetNetworkAvailable(pair.A, false);
                pair.CutLink(pair.A);
            }
        }

        Assert.True(pair.StepUntil(() => pair.B.Recorder.Result.HasValue, 30), "B is shown the result");
        Assert.Equal(MatchResult.Win, pair.B.Recorder.Result);

        // The record counts for A, the master of the match, even where the room made B its master.
        var rounds = pair.B.Recorder.Rounds;
        Assert.Equal(recorded, rounds.Count);
        Assert.Equal(first, rounds[0]);
        Assert.All(rounds, r => Assert.Equal((first.MasterWins, first.OtherWins), (r.MasterWins, r.OtherWins)));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_duel_the_joiner_leaves_records_only_the_rounds_that_ran_and_keeps_the_master_of_the_room(bool inSecondRound, int recorded)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 14, tag: inSecondRound ? "duel-left-mid" : "duel-left-end", draws: false);
        pair.OpenSumo();
        pair.MeetInRoom();
        Assert.True(pair.A.IsMaster);
        pair.BothReadyForDuel();
        Assert.True(StepObservingDuel(pair, () => pair.Both(() => Duel().CanClick()), 10), "the duel's first round runs on both");

        // A's full meter wins it the first round.
        pair.A.Run(FillMeter);
        Func<MGUIHandler, Widget?> leave;
        if (inSecondRound)
        {
            Assert.True(StepObservingDuel(pair, () => pair.Both(() => Duel().m_roundCounter == 1 && Duel().CanClick()), MatchPair.ROUND_BUDGET), "round 2 runs on both");
            leave = ui => ui.popupHud?.btnExit;
        }
        else
        {
            Assert.True(StepObservingDuel(pair, () => pair.B.Run(() => Ui()?.popupRoundEnd?.IsShowing == true), 10), "B sees the round's end");
            leave = ui => ui.popupRoundEnd?.m_BtnClose;
        }

        Assert.True(pair.Press(pair.B, leave));
        Assert.True(pair.Press(pair.B, ui => ui.popupNotify?.yesButton));
        Assert.True(StepObservingDuel(pair, () => pair.Sumo(pair.A).Result.HasValue, 15), "A is shown the result");
        Assert.Equal(MatchResult.Win, pair.Sumo(pair.A).Result);

        // Out of the room at the result, A is still the master of the duel it won.
        var rounds = pair.Sumo(pair.A).Rounds;
        Assert.Equal(recorded, rounds.Count);
        Assert.All(rounds, r => Assert.Equal((1, 0), (r.MasterWins, r.OtherWins)));
    }

    public enum Departure
    {
        LeavesAtTheRoundEnd,
        LeavesInTheSecondRound,
        LosesItsSeatInTheSecondRound,
    }

    private static void Leave(MatchPair pair, Func<MGUIHandler, Widget?> control)
    {
        Assert.True(pair.Press(pair.A, control));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));
    }

    private static bool StepObservingDuel(MatchPair pair, Func<bool> condition, double budgetSeconds) =>
        pair.StepUntil(
            () =>
            {
                pair.ObserveDuel();
                return condition();
            },
            budgetSeconds);

    private static void FillMeter()
    {
        var me = (SumoPlayer)MGNWGameManager.I.LocalPlayer!;
        me.m_localHandler!.m_tapHandler.m_tapCount = GameConfig.TOUCH_FULL_BAR_NUMBER;
        me.FullPower();
    }

    private static SumoGameSyncManager Duel() => SumoGameSyncManager.Current!;

    private static MGUIHandler? Ui() => MGUIHandler.Current;
}
