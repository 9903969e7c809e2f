using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>A room server stopped mid-match: both devices show the reason it gave, and neither is handed a result for it.</summary>
[Collection("log")]
public sealed class ServerRestartTests
{
    [Fact]
    public void A_server_that_stops_mid_match_has_both_devices_show_its_reason()
    {
        using var logs = new LogLines("rstA");
        var server = new RoomServerHost();
        var port = server.Start(0);
        using var pair = MatchPair.OnServer(PlatformFixture.BaseUrl, "127.0.0.1", port, tag: "rst", draws: false);
        pair.MeetInRoom();
        pair.BothReady();

        server.Dispose();
        // The harness's devices name no service address, so the sentence has none.
        const string shown = "] notice: The room server closed the connection: The server is restarting.";
        bool Shown(string device) => logs.LinesOf(device).Any(l => l.EndsWith(shown, StringComparison.Ordinal));
        Assert.True(pair.StepUntil(() => Shown("rstA") && Shown("rstB"), 10), "both devices show the reason:\n" + string.Join("\n", logs.LinesOf("rstA").TakeLast(60)));

        // A lost link, not a departure: neither device was told its opponent left.
        Assert.False(pair.A.Recorder.Result.HasValue || pair.B.Recorder.Result.HasValue, "a result came from the stop");
    }
}
