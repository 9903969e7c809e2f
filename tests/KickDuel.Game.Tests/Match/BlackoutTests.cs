using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.RoomServer;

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

        Assert.True(pair.StepUntil(() => pair.B.Run(() => PenaltyGameSyncManager.Current?.IsGameStarted == true), MatchPair.ROUND_BUDGET));
        pair.SetNetworkAvailable(pair.B, false);
        pair.CutLink(pair.B);

        // Twelve seconds without a network: far past the seat's time-to-live.
        pair.StepUntil(() => false, 12);
        pair.SetNetworkAvailable(pair.B, true);

        Assert.True(pair.StepUntil(() => pair.A.Recorder.Result.HasValue && pair.B.Recorder.Result.HasValue, 20), "both devices reach a result");
        Assert.Equal(MatchResult.Win, pair.A.Recorder.Result);
        Assert.Equal(MatchResult.Lose, pair.B.Recorder.Result);
        pair.B.Run(() =>
        {
            var result = MGUIHandler.Current!.popupResult!;
            Assert.True(result.IsShowing);
            Assert.Equal(MGNetworkManagerBase.CONNECTION_LOST, result.m_LblReason!.Text);
            Assert.True(result.m_LblReason.Object.ActiveInHierarchy);
            Assert.False(MGUIHandler.Current.popupNetworkError!.IsShowing);
        });

        // No loop: a handful of attempts over the blackout, and none once the seat is known to be gone.
        var attempts = logB.Lines.Count(l => l.Contains("rejoining the room", StringComparison.Ordinal));
        pair.StepUntil(() => false, 10);
        Assert.InRange(attempts, 1, 8);
        Assert.Equal(attempts, logB.Lines.Count(l => l.Contains("rejoining the room", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Both_links_blacked_out_past_the_seats_end_each_device_by_the_disconnect_rule_and_the_referee_settles_once()
    {
        using var logs = new LogLines("bothA");
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        var results = new RecordingResultSink(referee);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 12, tag: "both", referee: results, draws: false);
        var before = (A: PlatformBalance.Of(pair.A), B: PlatformBalance.Of(pair.B));
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayRound(1, 2);
        Assert.True(pair.StepUntil(() => pair.Both(() => PenaltyGameSyncManager.Current?.IsGameStarted == true), MatchPair.ROUND_BUDGET));

        foreach (var device in pair.Devices)
        {
            pair.SetNetworkAvailable(device, false);
            pair.CutLink(device);
        }

        pair.StepUntil(() => false, 12);

        // The seats ran out during the blackout: the referee's result is in before either device reports.
        Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(10)), "the referee's report is through");
        foreach (var device in pair.Devices)
        {
            pair.SetNetworkAvailable(device, true);
        }

        // Neither can return: each counts the match as lost, and says why.
        Assert.True(pair.StepUntil(() => pair.A.Recorder.Result.HasValue && pair.B.Recorder.Result.HasValue, 20), "both devices reach a result");
        foreach (var device in pair.Devices)
        {
            Assert.Equal(MatchResult.Lose, device.Recorder.Result);
            Assert.Equal(MGNetworkManagerBase.CONNECTION_LOST, device.Run(() => MGUIHandler.Current!.popupResult!.m_LblReason!.Text));
        }

        // The room decided once: neither could play the match out, so both stakes came back.
        var settled = false;
        for (var t = 0.0; t < 15 && !settled; t += 0.5)
        {
            pair.Step((int)(0.5 / pair.FrameSeconds));
            settled = await referee.DrainAsync(TimeSpan.FromSeconds(5));
        }

        Assert.True(settled, "the referee's report is through");
        var reported = Assert.Single(results.Results);
        Assert.Equal((null, "both away"), (reported.WinnerUserId, reported.Reason));
        Assert.Equal((before.A, before.B), (PlatformBalance.Of(pair.A), PlatformBalance.Of(pair.B)));

        // A few attempts each over the blackout, and none once the seat is known to be gone.
        var attempts = pair.Devices.Select(d => Attempts(logs, d)).ToArray();
        pair.StepUntil(() => false, 10);
        foreach (var (device, count) in pair.Devices.Zip(attempts))
        {
            Assert.InRange(count, 1, 8);
            Assert.Equal(count, Attempts(logs, device));
        }

        // Both show DEFEAT by the disconnect rule, but count their tokens as the platform settled them.
        foreach (var device in pair.Devices)
        {
            Assert.Equal("±0 ORV", device.Run(() => MGUIHandler.Current!.popupResult!.m_LblTokenChange!.Text));
        }
    }

    private static int Attempts(LogLines logs, MatchDevice device) =>
        logs.LinesOf(device.Host.Device.Name).Count(l => l.Contains("rejoining the room", StringComparison.Ordinal));
}
