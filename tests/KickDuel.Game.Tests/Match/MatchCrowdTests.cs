/*
 * Runs a crowd of bot players on an in-process hub until their matches end, then checks that they
 * paired off cleanly; a second test feeds hand-made outcomes to the pairing check the first one
 * relies on. Log output goes to a queue for the length of each test, because the crowd test reads
 * it both for its failure message and as evidence of how the players met.
 */
using System.Collections.Concurrent;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Many players pressing Play in one frame all meet in pairs, with nobody left waiting alone.</summary>
[Collection("log")]
public sealed class MatchCrowdTests : IDisposable
{
    private readonly ConcurrentQueue<string> _log = new();

    /// <summary>
    /// The log target is static, so Dispose must point it back at the error stream or later tests
    /// would write into this queue.
    /// </summary>
    public MatchCrowdTests() => Log.Configure(LogLevel.Info, _log.Enqueue);

    public void Dispose() => Log.Configure(LogLevel.Info, Console.Error.WriteLine);

    [Fact]
    public void Six_players_pressing_Play_together_play_three_whole_matches_in_pairs()
    {
        using var crowd = MatchCrowd.OnHub(PlatformFixture.BaseUrl, seed: 31, players: 6, frame: 0.05);
        crowd.ReachPlay();
        Assert.True(crowd.PlayOut(), string.Join('\n', _log.TakeLast(60)));

        // With 0.05 s frames, 0.1 s allows the presses to lie two frames apart.
        Assert.True(crowd.PlaySpread() <= 0.1, $"the presses on Play spread over {crowd.PlaySpread()} s");
        var outcomes = crowd.Bots.Select(b => b.Outcome).ToList();
        Assert.Null(MatchCrowd.PairingProblem(outcomes));
        // Six players in pairs must give three different rooms.
        Assert.Equal(3, crowd.Rooms().Values.Distinct().Count());
        Assert.All(outcomes, o => Assert.InRange(o!.Rounds.Count, 4, 7));

        // They met because the retries paired them, not because a bot gave up on its room.
        Assert.DoesNotContain(_log, l => l.Contains("nobody came", StringComparison.Ordinal));
    }

    [Fact]
    public void Pairing_problems_name_what_is_wrong()
    {
        // The defaults describe a 3-1 winner, so a loser has to pass the mirrored 1 and 3 to agree
        // with it.
        static DeviceOutcome Outcome(string device, string player, string opponent, MatchResult result, int wins = 3, int theirs = 1) =>
            new(device, player, opponent, [], wins, theirs, result);

        var a = Outcome("A", "a", "b", MatchResult.Win);
        var b = Outcome("B", "b", "a", MatchResult.Lose, 1, 3);
        var c = Outcome("C", "c", "d", MatchResult.Win);
        var d = Outcome("D", "d", "c", MatchResult.Lose, 1, 3);
        Assert.Null(MatchCrowd.PairingProblem([a, b, c, d]));
        Assert.Equal("a device has no result", MatchCrowd.PairingProblem([a, b, c, null]));
        Assert.Equal("C played d, who did not play it", MatchCrowd.PairingProblem([a, b, c, d with { Opponent = "a" }]));
        Assert.Equal("A and B saw their match differently", MatchCrowd.PairingProblem([a, b with { Result = MatchResult.Win }, c, d]));
        Assert.Equal("two devices played as a", MatchCrowd.PairingProblem([a, a with { Device = "B" }]));
    }
}
