using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Match;

/// <summary>Picks and the link under way: early and countdown picks, a short drop.</summary>
[Collection("log")]
public sealed class MatchTimingTests
{
    [Fact]
    public void An_early_pick_is_kept_and_the_countdown_sends_its_own_pick_once()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, tag: "early");
        pair.MeetInRoom();
        pair.BothReady();

        // A (kicking) picks at once; B aims but lets the action countdown pick for it.
        pair.PlayRound(0, 2, pressA: true, pressB: false);

        var sent = pair.B.Calls.SentPicks.Count(p => p.Kind == PickKind.Keeper);
        Assert.Equal(1, sent);
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);
        Assert.Equal(1, pair.A.Recorder.Rounds[0].MasterWins);
    }

    [Fact]
    public void A_short_drop_rejoins_and_the_match_goes_on_with_its_round_wins()
    {
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 5);
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(2, 0);

        // The picks differ: whoever the room drew to kick first scored.
        var first = pair.B.Recorder.Rounds[0];
        Assert.Equal(1, first.MasterWins + first.OtherWins);

        Assert.True(pair.StepUntil(() => pair.B.Run(() => PenaltyGameSyncManager.Current?.IsGameStarted == true), MatchPair.ROUND_BUDGET));
        pair.CutLink(pair.B);
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGUIHandler.Current!.popupNetworkError!.IsShowing), 5));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MultiplayerService.IsInRoom() && !MGUIHandler.Current!.popupNetworkError!.IsShowing), 5));

        pair.PlayMatch((round, device) => 2);

        Assert.True(MatchSimulation.Agree(Outcome(pair.A), Outcome(pair.B)));
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);
        Assert.Equal((first.MasterWins, first.OtherWins), (pair.A.Recorder.Rounds[^1].MasterWins, pair.A.Recorder.Rounds[^1].OtherWins));
    }

    [Fact]
    public void A_kicker_stalled_past_the_pick_deadline_misses_on_both_devices_and_its_late_pick_changes_nothing()
    {
        using var logs = new LogLines("lateA");
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 9, link: new HubLinkOptions { LatencyMs = 30, TimeoutMs = 2000 }, tag: "late", draws: false);
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(2, 0);
        var before = pair.A.Recorder.Rounds[^1];

        // Round 2: the keeper picks at once, which starts the room's 11 s deadline; the kicker aims and
        // leaves its pick to the countdown, and its window freezes a moment before the countdown ends.
        Assert.True(pair.StepUntil(() => pair.Both(() => MGUIHandler.Current?.popupHud?.m_actionButton is { Interactable: true }), MatchPair.ROUND_BUDGET));
        var kicker = pair.A.Run(() => PenaltyGameSyncManager.Current!.m_switchState!.IsKickerTurn()) ? pair.A : pair.B;
        var keeper = kicker == pair.A ? pair.B : pair.A;
        Assert.True(kicker.AimAt(2) && keeper.AimAt(0));
        pair.Settle();
        Assert.True(pair.Press(keeper, ui => ui.popupHud?.m_actionButton));
        Assert.True(pair.StepUntil(() => kicker.Run(() => MGUIHandler.Current!.m_actionCountDown!.m_countDownTimer <= 1.3f), 10));
        var refusedBefore = pair.Hub!.Core.Stats.SealedRefused;

        // Eight seconds frozen: past the deadline (11 s after the keeper's pick), inside the seat's time-to-live.
        pair.StepOnly((int)Math.Round(8 / pair.FrameSeconds), keeper);
        Assert.True(pair.StepUntil(() => pair.A.Recorder.Rounds.Count > 1 && pair.B.Recorder.Rounds.Count > 1, MatchPair.ROUND_BUDGET), "round 2 ends on both");

        // The countdown picked while the link was down; the pick went after the rejoin, after the
        // release it missed, and the room refused it. Both devices played "no pick": a miss.
        Assert.False(kicker.Run(() => MGNetWorkClassCaller.I!.m_nwManager!.SeatIsLost), "the kicker is back in the room");
        Assert.Single(kicker.Calls.SentPicks, p => p.Kind == PickKind.Kick);
        Assert.Equal(1, pair.Hub.Core.Stats.SealedRefused - refusedBefore);
        var kickerName = kicker.Run(MultiplayerService.GetLocalNickName);
        foreach (var device in pair.Devices)
        {
            // Round 1's two picks, round 2's keeper pick and its "no pick", each once; nothing dropped.
            var released = device.Calls.ReleasedPicks;
            Assert.Single(released, p => p is { Kind: PickKind.None, Round: 1 } && p.Player == kickerName);
            Assert.Equal((1, 2), (released.Count(p => p.Kind == PickKind.Kick), released.Count(p => p.Kind == PickKind.Keeper)));
            Assert.DoesNotContain(logs.LinesOf(device.Name), l => l.Contains("pick dropped", StringComparison.Ordinal));
        }

        Assert.Equal(pair.A.Recorder.Rounds[1], pair.B.Recorder.Rounds[1]);
        Assert.Equal((before.MasterWins, before.OtherWins), (pair.A.Recorder.Rounds[1].MasterWins, pair.A.Recorder.Rounds[1].OtherWins));

        pair.PlayMatch((round, device) => 2);
        Assert.True(MatchSimulation.Agree(Outcome(pair.A), Outcome(pair.B)));
    }

    private static DeviceOutcome Outcome(MatchDevice device) => device.Run(() => new DeviceOutcome(
        device.Host.Device.Name,
        device.PlayerName,
        string.Empty,
        device.Recorder.Rounds,
        MGNWGameManager.I.LocalPlayer?.m_roundWinCounter ?? -1,
        MGNWGameManager.I.OppPlayer?.m_roundWinCounter ?? -1,
        device.Recorder.Result));
}
