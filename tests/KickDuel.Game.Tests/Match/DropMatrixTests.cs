/*
 * Plays a staked match between two devices, lets a DropRun hit one of them, and compares what the
 * devices, the referee and the balances say afterwards. The two theories differ in transport: one
 * joins the pair through a hub link with latency, the other through a room server on a local port.
 * Both put a recording sink around the platform's referee sink, so the reported results can be
 * inspected, and then hand over to PlayAndCheck. There the order matters: balances are read before
 * the devices meet, and again only once the reports have settled.
 */
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>
/// A whole staked, refereed match in which one device's link is cut or its window stalls at one moment
/// of one round: both devices still finish, agree on every round and the result, apply every pick and
/// every readiness once, and the referee's result is theirs and moves the stake once.
/// </summary>
[Collection("log")]
public sealed class DropMatrixTests
{
    /// <summary>
    /// Used only to work out the expected balances. It is not passed to the pair, so it must stay
    /// equal to the stake the match is really played for.
    /// </summary>
    private const decimal STAKE = 100;

    /// <summary>Latency, so that a pick or a readiness that just left is still on its way when the link goes.</summary>
    private static readonly HubLinkOptions Link = new() { LatencyMs = 30, JitterMs = 10, TimeoutMs = 2000 };

    /// <summary>
    /// The last number is the fault's length. For a cut, 0 breaks the link but leaves the network
    /// up; for a stall it is the time the window is not stepped. The device hit need not be the one
    /// the moment speaks of. For example, BetweenPicks, Cut, "A", 1, 3 waits until round 1, when
    /// A's pick is sent and B's button has been live for 1.6 s, then takes A's network away for 3
    /// s.
    /// </summary>
    [Theory]
    [InlineData(DropMoment.BeforePicks, DropFault.Cut, "A", 1, 0)]
    [InlineData(DropMoment.BeforePicks, DropFault.Stall, "B", 1, 6)]
    [InlineData(DropMoment.BeforePickA, DropFault.Cut, "A", 1, 0)]
    [InlineData(DropMoment.BeforePickA, DropFault.Stall, "A", 1, 5)]
    [InlineData(DropMoment.AfterPickA, DropFault.Cut, "A", 1, 0)]
    [InlineData(DropMoment.AfterPickA, DropFault.Cut, "B", 2, 0)]
    [InlineData(DropMoment.AfterPickA, DropFault.Stall, "A", 2, 7)]
    [InlineData(DropMoment.BetweenPicks, DropFault.Cut, "A", 1, 3)]
    [InlineData(DropMoment.BetweenPicks, DropFault.Stall, "B", 1, 6)]
    [InlineData(DropMoment.BeforePickB, DropFault.Cut, "B", 1, 0)]
    [InlineData(DropMoment.BeforePickB, DropFault.Stall, "B", 2, 8)]
    [InlineData(DropMoment.AfterPickB, DropFault.Cut, "B", 1, 0)]
    [InlineData(DropMoment.AfterPickB, DropFault.Stall, "B", 1, 5)]
    [InlineData(DropMoment.AfterRelease, DropFault.Cut, "B", 1, 0)]
    [InlineData(DropMoment.AfterRelease, DropFault.Stall, "A", 1, 6)]
    [InlineData(DropMoment.DuringShot, DropFault.Cut, "A", 3, 0)]
    [InlineData(DropMoment.DuringShot, DropFault.Cut, "A", 1, 3)]
    [InlineData(DropMoment.DuringShot, DropFault.Cut, "B", 1, 3)]
    [InlineData(DropMoment.DuringShot, DropFault.Stall, "B", 2, 7)]
    [InlineData(DropMoment.BeforeReadyA, DropFault.Stall, "A", 1, 6)]
    [InlineData(DropMoment.BeforeReadyB, DropFault.Stall, "B", 2, 5)]
    [InlineData(DropMoment.ReadyA, DropFault.Cut, "A", 1, 0)]
    [InlineData(DropMoment.ReadyA, DropFault.Stall, "A", 2, 6)]
    [InlineData(DropMoment.ReadyB, DropFault.Cut, "B", 2, 0)]
    [InlineData(DropMoment.ReadyB, DropFault.Stall, "B", 1, 5)]
    [InlineData(DropMoment.ReadyB, DropFault.Stall, "A", 1, 8)]
    [InlineData(DropMoment.ClientReport, DropFault.Cut, "B", 1, 0)]
    [InlineData(DropMoment.ClientReport, DropFault.Cut, "A", 2, 0)]
    [InlineData(DropMoment.ClientReport, DropFault.Stall, "B", 2, 8)]
    [InlineData(DropMoment.MasterStamp, DropFault.Cut, "A", 1, 0)]
    [InlineData(DropMoment.MasterStamp, DropFault.Stall, "A", 2, 6)]
    public async Task A_match_hit_by_a_drop_or_a_stall_ends_the_same_on_both_devices_and_at_the_referee(DropMoment moment, DropFault fault, string device, int round, double seconds)
    {
        // Disposal runs in reverse order, so the pair goes first and the referee sink and the log
        // capture outlive the devices that use them.
        using var logs = new LogLines("dropA");
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        var results = new RecordingResultSink(referee);
        using var pair = MatchPair.OnHub(PlatformFixture.BaseUrl, seed: 21, link: Link, tag: "drop", referee: results, draws: false);
        var run = new DropRun(
            pair, moment, fault, device, round, seconds,
            cut: d =>
            {
                // With 0 seconds this leaves the network available, so the device can connect
                // again at once. With 3 the network goes before the link is cut, and stays away
                // until DropRun calls restore.
                pair.SetNetworkAvailable(d, seconds <= 0);
                pair.CutLink(d);
            },
            restore: d => pair.SetNetworkAvailable(d, true));

        await PlayAndCheck(pair, run, logs, referee, results);
    }

    /// <summary>
    /// One lost pick and one late readiness are repeated here. A cut in this theory only breaks the
    /// link, so its row has 0 seconds; a longer cut would not keep the network away, as no restore
    /// is passed.
    /// </summary>
    [Theory]
    [InlineData(DropMoment.BeforePickB, DropFault.Cut, "B", 1, 0)]
    [InlineData(DropMoment.ReadyB, DropFault.Stall, "B", 1, 6)]
    public async Task The_same_over_real_sockets_through_the_room_server(DropMoment moment, DropFault fault, string device, int round, double seconds)
    {
        using var logs = new LogLines("sockA");
        using var referee = new PlatformRefereeSink(new Uri(PlatformFixture.BaseUrl), PlatformFixture.RoomSecret);
        var results = new RecordingResultSink(referee);
        // The server gets the recording sink itself, so PlayAndCheck can read the reported result
        // just as it does for the hub.
        using var server = new RoomServerHost(new RoomServerOptions
        {
            Core = new RoomCoreOptions { ResultSink = results, Referees = GameReferees.All() },
        });
        // Port 0 lets the system pick a free port. The server has to be started before the pair is
        // built, because the pair needs the port that comes back.
        var port = server.Start(0);
        using var pair = MatchPair.OnServer(PlatformFixture.BaseUrl, "127.0.0.1", port, tag: "sock", draws: false);
        var run = new DropRun(
            pair, moment, fault, device, round, seconds,
            cut: pair.CutLink);

        await PlayAndCheck(pair, run, logs, referee, results);
    }

    private static async Task PlayAndCheck(MatchPair pair, DropRun run, LogLines logs, PlatformRefereeSink referee, RecordingResultSink results)
    {
        // Read before the devices meet, so that the later difference covers whatever the match
        // does to either account.
        var before = (A: PlatformBalance.Of(pair.A), B: PlatformBalance.Of(pair.B));
        pair.MeetInRoom();
        pair.BothReady();

        Assert.True(run.PlayToResult(), $"both devices reach a result ({run}, hit at {run.HitAt:0.00} s)");
        // A match can reach its result without the chosen moment ever coming up, and PlayToResult
        // then still returns true. Without this check such a row would pass with no fault at all.
        Assert.True(run.Hit, "the fault hit at its moment");

        var a = DropRun.Outcome(pair.A, pair.B);
        var b = DropRun.Outcome(pair.B, pair.A);
        Assert.True(MatchSimulation.Agree(a, b), $"both devices agree: A {Describe(a)}, B {Describe(b)}");
        Assert.Equal(pair.A.Match!.m_roundCounter, pair.B.Match!.m_roundCounter);
        var rounds = a.Rounds.Count;
        foreach (var device in pair.Devices)
        {
            // Every round started once and took exactly one kick pick and one keeper pick, each released
            // once; every readiness (its own and the opponent's) arrived once per round.
            var lines = logs.LinesOf(device.Host.Device.Name);
            var name = device.Host.Device.Name;
            Assert.Equal(rounds, device.Recorder.StartServerTimes.Count);
            Assert.DoesNotContain(lines, l => l.Contains("pick dropped", StringComparison.Ordinal));
            // After four rounds, for example, each device must have 8 released picks and 4 log
            // lines for each of the two kinds of readiness. A pick or readiness repeated after a
            // reconnect would push a count too high, a lost one too low.
            Assert.Equal(2 * rounds, device.Calls.ReleasedPicks.Count);
            Assert.True(rounds == lines.Count(l => l.EndsWith("] mine player", StringComparison.Ordinal)), name + ": its own readiness once per round");
            Assert.True(rounds == lines.Count(l => l.EndsWith("] other player", StringComparison.Ordinal)), name + ": the opponent's readiness once per round");
            Assert.DoesNotContain(lines, l => l.Contains("differs from the referee's", StringComparison.Ordinal));
        }

        // The referee scored the released picks to the same result ("!winner" on a device still in the
        // room; one that was away when the match ended shows its own), and reported it once.
        foreach (var (device, outcome) in new[] { (pair.A, a), (pair.B, b) })
        {
            if (device.Run(MGGameSyncManagerBase.RefereeVerdict) is { } verdict)
            {
                Assert.Equal(outcome.Result, verdict);
            }
        }

        // Fails on no report as well as on a second one, so a repeated report for the same match
        // is caught here.
        var reported = Assert.Single(results.Results);
        // The result is A's view, so Lose means that B's user id is expected. A draw expects no
        // winner id.
        var winner = a.Result switch
        {
            MatchResult.Win => pair.A.Run(() => WGPOrvoWalletUser.m_id),
            MatchResult.Lose => pair.B.Run(() => WGPOrvoWalletUser.m_id),
            _ => null,
        };
        Assert.Equal(winner, reported.WinnerUserId);
        var settled = false;
        // Up to 30 passes, each playing half a second of game time and then giving the referee's
        // queue up to 5 s to drain. The devices need the stepping to get their own reports
        // through, and they are asked only once the drain has succeeded.
        for (var t = 0.0; t < 15 && !settled; t += 0.5)
        {
            pair.Step((int)(0.5 / pair.FrameSeconds));
            settled = await referee.DrainAsync(TimeSpan.FromSeconds(5)) && pair.Both(Settled);
        }

        Assert.True(settled, "the referee's report and both devices' reports are through");
        // The change is seen from A and mirrored for B: if A loses, A must be 100 down and B 100
        // up, and a draw leaves both where they were.
        var moved = a.Result switch
        {
            MatchResult.Win => STAKE,
            MatchResult.Lose => -STAKE,
            _ => 0,
        };
        Assert.Equal((before.A + moved, before.B - moved), (PlatformBalance.Of(pair.A), PlatformBalance.Of(pair.B)));
    }

    private static string Describe(DeviceOutcome outcome) =>
        $"{outcome.Result} {outcome.PlayerWins}-{outcome.OpponentWins} over [{string.Join(", ", outcome.Rounds)}]";

    /// <summary>The device reported and the server took it: no report in flight and no match id left.</summary>
    private static bool Settled() =>
        MGUIHandler.Current?.m_popupTransferToken is { IsBusy: false, IsShowing: false }
        && string.IsNullOrEmpty(MGNWGameManager.I.MatchID);
}
