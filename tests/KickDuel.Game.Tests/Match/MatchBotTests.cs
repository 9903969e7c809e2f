using System.Collections.Concurrent;
using System.Text.Json;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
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
    public void Two_bots_that_search_at_once_meet_after_one_leaves_its_room_play_every_round_and_log_the_same_match()
    {
        var clock = new VirtualClock();
        using var link = new HubMatchLink(clock, seed: 5);
        var a = Bot("A", 21, clock, link);
        var b = Bot("B", 22, clock, link);

        // Both press Play in the same frame, find no room and make their own; the less patient one
        // leaves its room and joins the other's.
        Assert.True(StepUntil(clock, link, () => a.Bot.Outcome is not null && b.Bot.Outcome is not null, 400, a.Host, b.Host), string.Join('\n', _log.TakeLast(40)));

        var (oa, ob) = (a.Bot.Outcome!, b.Bot.Outcome!);
        Assert.True(MatchSimulation.Agree(oa, ob), $"{oa}\n{ob}");
        Assert.InRange(oa.Rounds.Count, 4, 7);
        Assert.StartsWith("Bot21-", oa.Player, StringComparison.Ordinal);
        Assert.Equal(ob.Player, oa.Opponent);

        using var resultA = Json(Lines("A"));
        using var resultB = Json(Lines("B"));
        Assert.Equal(oa.Result.ToString(), resultA.RootElement.GetProperty("result").GetString());
        Assert.Equal(oa.PlayerWins, resultA.RootElement.GetProperty("playerRoundWins").GetInt32());
        Assert.Equal(oa.Rounds.Count, resultA.RootElement.GetProperty("rounds").GetArrayLength());
        var joiner = resultA.RootElement.GetProperty("master").GetBoolean() ? "B" : "A";
        Assert.NotEqual(resultA.RootElement.GetProperty("master").GetBoolean(), resultB.RootElement.GetProperty("master").GetBoolean());
        Assert.Single(Lines(joiner), l => l.Contains("nobody came", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(joiner == "A" ? "B" : "A"), l => l.Contains("nobody came", StringComparison.Ordinal));

        // Every round's drag put the highlight on the spot the bot aimed at before it pressed.
        foreach (var device in new[] { "A", "B" })
        {
            var aimed = Lines(device).Where(l => l.Contains("aims at spot", StringComparison.Ordinal)).Select(l => l[^1]).ToList();
            var pressed = Lines(device).Where(l => l.Contains("presses the action button on spot", StringComparison.Ordinal)).Select(l => l[^1]).ToList();
            Assert.Equal(oa.Rounds.Count, aimed.Count);
            Assert.Equal(aimed, pressed);
        }
    }

    private List<string> Lines(string device) =>
        [.. _log.Where(l => l.StartsWith(device + " [" + MatchBot.LOG_SOURCE + "]", StringComparison.Ordinal)).Select(l => l[(device.Length + 1)..])];

    private static JsonDocument Json(List<string> lines)
    {
        var line = Assert.Single(lines, l => l.StartsWith($"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}", StringComparison.Ordinal));
        return JsonDocument.Parse(line[line.IndexOf('{', StringComparison.Ordinal)..]);
    }

    private static (HeadlessHost Host, MatchBot Bot) Bot(string name, int seed, VirtualClock clock, HubMatchLink link)
    {
        var host = new HeadlessHost(name, Frame, clock, seed);
        var bot = new MatchBot(seed);
        host.Device.Input = new MatchBotInput(new ScriptedInput(), bot);
        host.Device.Drawing.Enabled = false;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false, PlatformUrl = PlatformFixture.BaseUrl });
        host.Run(() =>
        {
            MultiplayerClient.Current.UseSessions(link.CreateSession);
            host.Device.Screens.Load(GameScreens.WGPLogin);
        });
        return (host, bot);
    }

    /// <summary>Lock-step frames of the given devices until the condition holds or the game-time budget is spent.</summary>
    private static bool StepUntil(VirtualClock clock, HubMatchLink link, Func<bool> condition, double budget, params HeadlessHost[] hosts)
    {
        for (var t = 0.0; t < budget && !condition(); t += Frame)
        {
            // Replies of the platform server arrive "at once" in game time.
            foreach (var host in hosts)
            {
                Assert.True(host.Device.Http.WaitForReplies(MatchPair.ReplyLimit), "the platform server answers");
            }

            clock.Advance(Frame);
            link.Pump();
            foreach (var host in hosts)
            {
                host.Host.Frame(Frame);
            }
        }

        return condition();
    }
}
