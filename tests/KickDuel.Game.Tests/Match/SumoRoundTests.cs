/*
 * Plays sumo rounds on two devices joined through a hub and checks that both come to the same
 * points, round wins and stakes. A test builds a MatchPair, and StartDuel brings it to the moment
 * both devices accept taps, except in the tapless draw, where PlayDuel drives the rounds. Duel,
 * FillMeter and the score readers work on the current device's own objects, so they must be called
 * inside Run or Both. Messages and timers move only while the pair is stepped, so checks follow a
 * Step or StepUntil.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Match;

/// <summary>One sumo round decided on two devices: questions that cross on the wire, leftovers of other rounds.</summary>
public sealed class SumoRoundTests
{
    /// <summary>
    /// A (the room's master) fills its meter, B fills its own <paramref name="laterFrames"/> frames
    /// later (earlier when negative); with a latency longer than that gap both questions are on the
    /// wire at once. Both devices must score the same single winner (both players on equal times).
    /// </summary>
    [Theory]
    [InlineData(0, 0, "MC")]
    [InlineData(0, 3, "M")]
    [InlineData(100, 0, "MC")]
    [InlineData(100, 2, "M")]
    [InlineData(100, -2, "C")]
    [InlineData(300, 5, "M")]
    [InlineData(300, -5, "C")]
    public void Crossing_questions_give_one_result_on_both_devices(int latencyMs, int laterFrames, string winner)
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, link: new HubLinkOptions { LatencyMs = latencyMs });
        StartDuel(pair);
        Assert.True(pair.A.IsMaster);

        // The sign picks who fills first and the size is the gap in frames: -2 makes B first and A
        // second two frames later, while 0 lets both fill with no frame between.
        var (first, second) = laterFrames >= 0 ? (pair.A, pair.B) : (pair.B, pair.A);
        first.Run(FillMeter);
        pair.Step(Math.Abs(laterFrames));
        second.Run(FillMeter);
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().m_finishedRound), 10));
        // Ten more frames after both have finished leave room for a late message to change a score
        // before it is read.
        pair.Step(10);

        // Pairs are (master, other): "MC" gives each player a point, "M" only the master, and "C"
        // falls to the last arm, (0, 1).
        var expected = winner switch { "MC" => (1, 1), "M" => (1, 0), _ => (0, 1) };
        Assert.Equal(expected, Scores(pair.A, master: true));
        Assert.Equal(expected, Scores(pair.B, master: false));
        // Equal times score a point for each player but win the round for neither, so 1-1 in
        // points becomes 0-0 in round wins.
        var wins = winner == "MC" ? (0, 0) : expected;
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().m_roundCounter == 1), 10));
        Assert.Equal(wins, RoundWins(pair.A, master: true));
        Assert.Equal(wins, RoundWins(pair.B, master: false));
    }

    [Fact]
    public void A_question_of_another_round_and_a_result_sent_before_this_round_are_dropped()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        StartDuel(pair);
        pair.B.Run(() =>
        {
            var master = (SumoPlayer)MGNWGameManager.I.OppPlayer!;
            // On B the opponent object stands for A, so this call acts as a question arriving from
            // the master. It names round 3 while the duel is still in its first, so it must leave
            // no trace.
            master.AskOpponentRPC(MGNetworkEntity.MASTER_CLIENT, 3, 100);
            Assert.False(Duel().m_gotAskFromOpp);

            // Both calls carry a timestamp one unit before the room's round start, which marks
            // them as leftovers: the result must not finish the round, nor the 15 taps reach the
            // master's meter.
            var rt = MGNetWorkClassCaller.I!.m_nwRoomTimer!.RoomStartTimestamp;
            master.WinIsRPC(MGNetworkEntity.MASTER_CLIENT, new CallInfo(master.PPlayer!, rt - 1));
            master.GetTapCountFromOpp(15, new CallInfo(master.PPlayer!, rt - 1));
            Assert.False(Duel().m_finishedRound);
            Assert.Equal(0, master.m_localHandler!.m_tapHandler.m_tapCount);
        });
        // The frames let anything B might have sent in reply reach A, so both devices are checked
        // and not just B.
        pair.Step(20);
        Assert.Equal((0, 0), Scores(pair.A, master: true));
        Assert.Equal((0, 0), Scores(pair.B, master: false));

        // The round goes on: a real question is still answered.
        pair.A.Run(FillMeter);
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().m_finishedRound), 10));
        Assert.Equal((1, 0), Scores(pair.B, master: false));
    }

    [Fact]
    public void A_duel_nobody_taps_is_even_in_every_round_and_ends_in_a_draw_on_both()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        var before = SumoStakes.Balances(pair);
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();

        // A tap gap of int.MaxValue means that neither device taps.
        pair.PlayDuel((_, _) => int.MaxValue);

        var a = pair.DuelOutcome(pair.A, pair.B);
        var b = pair.DuelOutcome(pair.B, pair.A);
        Assert.True(MatchSimulation.Agree(a, b), $"{a} / {b}");
        Assert.Equal(MatchResult.Draw, a.Result);
        // Even rounds do not cut the duel short: three are played, and none adds a round win.
        Assert.Equal(3, a.Rounds.Count);
        Assert.All(a.Rounds, r => Assert.Equal((0, 0), (r.MasterWins, r.OtherWins)));

        // A draw is settled without a winner: both stakes come back.
        Assert.True(pair.StepUntil(() => pair.Both(SumoStakes.Settled), 10), "both reports settle");
        Assert.Equal(before, SumoStakes.Balances(pair));
    }

    [Fact]
    public void An_opponent_who_leaves_during_a_round_gives_the_win_and_no_further_round()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl);
        var before = SumoStakes.Balances(pair);
        StartDuel(pair);

        // A leaves the way a player does, through the HUD's exit button and then the confirmation.
        Assert.True(pair.Press(pair.A, ui => ui.popupHud?.btnExit));
        Assert.True(pair.Press(pair.A, ui => ui.popupNotify?.yesButton));

        // ObserveDuel runs inside the condition so that the outcome is sampled on each step before
        // Result is read.
        Assert.True(pair.StepUntil(() => { pair.ObserveDuel(); return pair.Sumo(pair.B).Result.HasValue; }, 10));
        Assert.Equal(MatchResult.Win, pair.Sumo(pair.B).Result);
        // These 1,250 frames give a further round time to start if leaving had not stopped the
        // duel; the counter must still be 0 afterwards.
        pair.Step(25 * 50);
        pair.B.Run(() =>
        {
            Assert.True(Duel().IsGameFinished);
            Assert.Equal(0, Duel().m_roundCounter);
            Assert.True(MGUIHandler.Current!.popupResult!.IsShowing);
            Assert.False(MGUIHandler.Current!.popupRoundEnd!.IsShowing);
        });

        // The one who left conceded: the pot goes to the one who stayed.
        Assert.True(pair.StepUntil(() => pair.Both(SumoStakes.Settled), 10), "both reports settle");
        Assert.Equal((before.A - 100, before.B + 100), SumoStakes.Balances(pair));
    }

    private static void StartDuel(MatchPair pair)
    {
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();
        // Being ready is not enough: the wait ends once both devices take taps, so what the test
        // does next falls inside the running round.
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().CanClick()), 10));
    }

    private static SumoGameSyncManager Duel() => SumoGameSyncManager.Current!;

    /// <summary>
    /// Sets the count straight to full and reports it through FullPower, without single taps, so
    /// the frame in which the meter fills is exact.
    /// </summary>
    private static void FillMeter()
    {
        var me = (SumoPlayer)MGNWGameManager.I.LocalPlayer!;
        me.m_localHandler!.m_tapHandler.m_tapCount = GameConfig.TOUCH_FULL_BAR_NUMBER;
        me.FullPower();
    }

    /// <summary>This round's points as (master's, other's), read on one device.</summary>
    private static (int, int) Scores(MatchDevice device, bool master) => device.Run(() =>
    {
        var registry = MGNWGameManager.I;
        var (local, opp) = (registry.LocalPlayer!.m_score, registry.OppPlayer!.m_score);
        // The local player is the master only on A, so B's pair is swapped: local 0 and opponent 1
        // on B read as (1, 0), the same as on A.
        return master ? (local, opp) : (opp, local);
    });

    /// <summary>
    /// Reads rounds won in the same (master, other) order as Scores, so one expected pair serves
    /// both devices.
    /// </summary>
    private static (int, int) RoundWins(MatchDevice device, bool master) => device.Run(() =>
    {
        var registry = MGNWGameManager.I;
        var (local, opp) = (registry.LocalPlayer!.m_roundWinCounter, registry.OppPlayer!.m_roundWinCounter);
        return master ? (local, opp) : (opp, local);
    });
}
