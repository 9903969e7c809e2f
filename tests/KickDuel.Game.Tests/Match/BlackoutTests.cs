using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Match;

/// <summary>A network blackout longer than the seat's time-to-live, in the middle of a match.</summary>
[Collection("log")]
public sealed class BlackoutTests
{
    [Fact]
    public void A_device_whose_seat_ran_out_shows_the_loss_and_stops_rejoining_while_the_other_wins()
    {
        using var logB = new LogLines("blackB");
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 11, tag: "black");
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(1, 2);

        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNetWorkClassCaller.I?.m_gsyncManager?.IsGameStarted == true), MatchPair.ROUND_BUDGET));
        pair.B.Run(() =>
        {
            var session = (HubSession)MultiplayerClient.Current.Session!;
            session.NetworkAvailable = false;
            session.CutLink();
        });

        // Twelve seconds without a network: far past the seat's time-to-live.
        pair.StepUntil(() => false, 12);
        pair.B.Run(() => ((HubSession)MultiplayerClient.Current.Session!).NetworkAvailable = true);

        Assert.True(pair.StepUntil(() => pair.A.Recorder.Result.HasValue && pair.B.Recorder.Result.HasValue, 20), "both devices reach a result");
        Assert.Equal(MatchResult.Win, pair.A.Recorder.Result);
        Assert.Equal(MatchResult.Lose, pair.B.Recorder.Result);
        pair.B.Run(() =>
        {
            var result = MGNetWorkClassCaller.I!.m_uiHandler!.popupResult!;
            Assert.True(result.IsShowing);
            Assert.Equal(MGNetworkManagerBase.CONNECTION_LOST, result.m_LblReason!.Text);
            Assert.True(result.m_LblReason.Object.ActiveInHierarchy);
            Assert.False(MGNetWorkClassCaller.I.m_uiHandler.popupNetworkError!.IsShowing);
        });

        // No loop: a handful of attempts over the blackout, and none once the seat is known to be gone.
        var attempts = logB.Lines.Count(l => l.Contains("rejoining the room", StringComparison.Ordinal));
        pair.StepUntil(() => false, 10);
        Assert.InRange(attempts, 1, 8);
        Assert.Equal(attempts, logB.Lines.Count(l => l.Contains("rejoining the room", StringComparison.Ordinal)));
    }
}
