using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>Sumo duels in rooms the room server referees: the devices show the referee's rounds, and the stake follows its result.</summary>
public sealed class SumoRefereedDuelTests
{
    [Theory]
    [InlineData("the faster tapper wins", 0, 4, MatchResult.Win, 100)]
    [InlineData("nobody taps: a draw", int.MaxValue, int.MaxValue, MatchResult.Draw, 0)]
    public async Task Both_devices_show_the_referees_duel_and_its_result_pays_the_stake(string name, int gapA, int gapB, MatchResult resultA, int gainA)
    {
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 11, tag: "sumo-ref", referee: referee);
        var before = SumoStakes.Balances(pair);
        pair.OpenSumo();
        pair.MeetInRoom();
        Assert.True(pair.Both(() => SumoGameSyncManager.IsRefereed), "the room is refereed");
        pair.BothReadyForDuel();

        pair.PlayDuel((_, device) => device == pair.A ? gapA : gapB);

        var a = pair.DuelOutcome(pair.A, pair.B);
        var b = pair.DuelOutcome(pair.B, pair.A);
        Assert.True(MatchSimulation.Agree(a, b), $"{name}: {a} / {b}");
        Assert.Equal(resultA, a.Result);
        Assert.Equal(a.Result, pair.A.Run(MGGameSyncManagerBase.RefereeVerdict));
        Assert.Equal(b.Result, pair.B.Run(MGGameSyncManagerBase.RefereeVerdict));
        Assert.True(pair.StepUntil(() => pair.Both(SumoStakes.Settled), 10), "both reports settle");
        Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(15)), "the referee's result reaches the platform");
        Assert.Equal((before.A + gainA, before.B - gainA), SumoStakes.Balances(pair));
    }

    /// <summary>
    /// B is a modified client. Late: nobody is full when "TIME!" shows, and B sends a whole meter 0.3 s
    /// later, past the referee's grace (between devices it would still reach the master before its
    /// countdown ends, and win). Forged: A fills its meter in time and B at once announces an even round.
    /// Either way the round is the referee's on both devices: B gets neither a win nor an even round.
    /// </summary>
    [Theory]
    [InlineData("late", 0, 0)]
    [InlineData("forged", 1, 0)]
    public void A_modified_client_gets_no_round_that_the_referee_did_not_give_it(string cheat, int masterRoundWins, int otherRoundWins)
    {
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 12, tag: "sumo-" + cheat, referee: referee);
        pair.OpenSumo();
        pair.MeetInRoom();
        pair.BothReadyForDuel();
        Assert.True(pair.A.IsMaster);
        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().CanClick()), 10));
        pair.A.Run(() => Taps(GameConfig.TOUCH_FULL_BAR_NUMBER / 2));

        // The last second of the action countdown.
        Assert.True(pair.StepUntil(() => pair.A.Run(() => Ui().m_actionCountDown is { } count && !count.IsFinished() && count.m_countDownTimer < 1.5f), 15));
        if (cheat == "forged")
        {
            pair.A.Run(() => Taps(GameConfig.TOUCH_FULL_BAR_NUMBER));
            pair.B.Run(() => ((SumoPlayer)MGNWGameManager.I.LocalPlayer!).AnnounceDraw());
        }
        else
        {
            Assert.True(pair.StepUntil(() => pair.B.Run(() => Duel().m_timeUp), 5));
            Assert.False(pair.Both(() => Duel().CanClick()), "no device takes a tap while TIME! shows");
            pair.Step(15);
            pair.B.Run(FullMeterPastTheGate);
        }

        Assert.True(pair.StepUntil(() => pair.Both(() => Duel().m_roundCounter == 1), 15), "the next round comes on both");
        foreach (var device in pair.Devices)
        {
            var wins = device.Run(() => (MGNWGameManager.I.LocalPlayer!.m_roundWinCounter, MGNWGameManager.I.OppPlayer!.m_roundWinCounter));
            Assert.Equal((masterRoundWins, otherRoundWins), device == pair.A ? wins : (wins.Item2, wins.Item1));
        }
    }

    private static SumoGameSyncManager Duel() => SumoGameSyncManager.Current!;

    private static MGUIHandler Ui() => MGUIHandler.Current!;

    /// <summary>Taps as the pointer takes them, through the device's own gate.</summary>
    private static void Taps(int count)
    {
        var fighter = FighterPlayer.LocalFighter!;
        for (var i = 0; i < count; i++)
        {
            fighter.TakeTap();
        }
    }

    /// <summary>A whole meter of tap calls and the question, sent past every gate of the device.</summary>
    private static void FullMeterPastTheGate()
    {
        var me = (SumoPlayer)MGNWGameManager.I.LocalPlayer!;
        var view = me.Object.GetBehaviour<NetView>()!;
        for (var i = 1; i < GameConfig.TOUCH_FULL_BAR_NUMBER; i++)
        {
            view.CallRemote(FighterCalls.TapCount, CallTarget.OthersBuffered, i);
        }

        var finish = MGNetWorkClassCaller.I!.m_nwRoomTimer!.RoomTimestamp;
        view.CallRemote(SumoCalls.Ask, CallTarget.OthersBuffered, me.GetNetworkTypeString(), me.m_roundIndex, finish);
        MultiplayerService.FlushOutgoing();
    }
}
