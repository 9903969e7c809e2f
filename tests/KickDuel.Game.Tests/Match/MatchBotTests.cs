using System.Collections.Concurrent;
using System.Text.Json;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Framework;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Two headless devices, each played only by its bot's pointer from the login screen to the result.</summary>
[Collection("log")]
public sealed class MatchBotTests : IDisposable
{
    private const double Frame = 0.02;
    private readonly ConcurrentQueue<string> _log = new();

    public MatchBotTests() => Log.Configure(LogLevel.Info, _log.Enqueue);

    public void Dispose() => Log.Configure(LogLevel.Info, Console.Error.WriteLine);

    [Fact]
    public void Two_bots_that_search_at_once_meet_on_their_retries_play_every_round_and_log_the_same_match()
    {
        using var pair = DevicePair.OnHub(
            new PairOptions { Seed = 5, Frame = Frame, DeviceSeeds = [21, 22], Draws = false },
            setup: DeviceSetup.Bot(PlatformFixture.BaseUrl));
        var (a, b) = (pair.A.Bot!, pair.B.Bot!);

        // Both press Play in the same frame and find no room; their retries reach the room service one after
        // the other, so the first makes a room and the second joins it, and neither waits alone.
        Assert.True(pair.StepUntil(() => a.Outcome is not null && b.Outcome is not null, 400), string.Join('\n', _log.TakeLast(40)));

        var (oa, ob) = (a.Outcome!, b.Outcome!);
        Assert.True(MatchSimulation.Agree(oa, ob), $"{oa}\n{ob}");
        Assert.InRange(oa.Rounds.Count, 4, 7);
        Assert.StartsWith("Bot21-", oa.Player, StringComparison.Ordinal);
        Assert.Equal(ob.Player, oa.Opponent);

        using var resultA = Json(Lines("A"));
        using var resultB = Json(Lines("B"));
        Assert.Equal(oa.Result.ToString(), resultA.RootElement.GetProperty("result").GetString());
        Assert.Equal(oa.PlayerWins, resultA.RootElement.GetProperty("playerRoundWins").GetInt32());
        Assert.Equal(oa.Rounds.Count, resultA.RootElement.GetProperty("rounds").GetArrayLength());
        Assert.NotEqual(resultA.RootElement.GetProperty("master").GetBoolean(), resultB.RootElement.GetProperty("master").GetBoolean());
        Assert.DoesNotContain(Lines("A").Concat(Lines("B")), l => l.Contains("nobody came", StringComparison.Ordinal));

        // Every round's drag put the highlight on the spot the bot aimed at before it pressed, and the
        // device sent that spot.
        foreach (var device in pair.Devices)
        {
            var aimed = device.Bot!.Aims;
            Assert.Equal(oa.Rounds.Count, aimed.Count);
            Assert.Equal(aimed, device.Bot.Presses);
            Assert.Equal(aimed, [.. device.Calls.SentPicks.Select(p => (p.Round, p.Spot))]);
        }
    }

    private List<string> Lines(string device) =>
        [.. _log.Where(l => l.StartsWith(device + " [" + MatchBot.LOG_SOURCE + "]", StringComparison.Ordinal)).Select(l => l[(device.Length + 1)..])];

    private static JsonDocument Json(List<string> lines)
    {
        var line = Assert.Single(lines, l => l.StartsWith($"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}", StringComparison.Ordinal));
        return JsonDocument.Parse(line[line.IndexOf('{', StringComparison.Ordinal)..]);
    }
}
