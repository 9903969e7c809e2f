using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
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
        using var logB = new LogLines("earlyB");
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, tag: "early");
        pair.MeetInRoom();
        pair.BothReady();

        // A (kicking) picks at once; B aims but lets the action countdown pick for it.
        pair.PlayRound(0, 2, pressA: true, pressB: false);

        var sent = logB.Lines.Count(l => l.Contains("SendGoalPos ", StringComparison.Ordinal));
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

        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNetWorkClassCaller.I?.m_gsyncManager?.IsGameStarted == true), MatchPair.ROUND_BUDGET));
        pair.B.Run(() => ((HubSession)MultiplayerClient.Current.Session!).CutLink());
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNetWorkClassCaller.I!.m_uiHandler!.popupNetworkError!.IsShowing), 5));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MultiplayerService.IsInRoom() && !MGNetWorkClassCaller.I!.m_uiHandler!.popupNetworkError!.IsShowing), 5));

        pair.PlayMatch((round, device) => 2);

        Assert.True(MatchSimulation.Agree(Outcome(pair.A), Outcome(pair.B)));
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);
        Assert.Equal((first.MasterWins, first.OtherWins), (pair.A.Recorder.Rounds[^1].MasterWins, pair.A.Recorder.Rounds[^1].OtherWins));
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
