using KickDuel.Game.Framework;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// The same match over real sockets through the room server on loopback, in real time. In the log
/// collection, beside the other real-time socket matches, so that none runs at the same time as this one.
/// </summary>
[Collection("log")]
public sealed class LoopbackMatchTests
{
    [Fact]
    public void A_match_through_the_room_server_ends_the_same_on_both_devices()
    {
        using var server = new RoomServerHost();
        var port = server.Start(0);
        using var pair = MatchPair.OnServer(PlatformFixture.BaseUrl, "127.0.0.1", port);

        pair.MeetInRoom();
        pair.BothReady();

        // The drawn first kicker scores in rounds 0 and 2 and saves in 1 and 3: 2-0 after the fourth shot.
        var first = pair.FirstKicker();
        var second = first == pair.A ? pair.B : pair.A;
        pair.PlayMatch((round, device) => round % 2 == 0 ? (device == first ? 2 : 0) : 2);

        Assert.Equal(4, pair.A.Recorder.Rounds.Count);
        Assert.Equal(pair.A.Recorder.Rounds, pair.B.Recorder.Rounds);
        var last = pair.A.Recorder.Rounds[^1];
        Assert.Equal(first == pair.A ? (2, 0) : (0, 2), (last.MasterWins, last.OtherWins));
        Assert.Equal(MatchResult.Win, first.Recorder.Result);
        Assert.Equal(MatchResult.Lose, second.Recorder.Result);
        Assert.InRange(Math.Abs(pair.A.Recorder.StartServerTimes[0] - pair.B.Recorder.StartServerTimes[0]), 0, 40);
    }
}
