using System.Text.Json;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Match;

/// <summary>Two headless devices, each played only by its bot's pointer from the nickname screen to the result.</summary>
[Collection("log")]
public sealed class MatchBotTests
{
    private const double Frame = 0.02;

    [Fact]
    public void Two_bots_type_their_names_meet_play_every_round_and_log_the_same_match()
    {
        var clock = new VirtualClock();
        using var link = new HubMatchLink(clock, seed: 5);
        var a = Bot("A", 21, clock, link);
        var b = Bot("B", 22, clock, link);
        using var log = new LogLines("A");

        // The second player presses Play once the first waits in its room, as in the window test.
        Assert.True(StepUntil(clock, link, () => a.Host.Run(() => MGNetWorkClassCaller.I?.m_nwManager?.CState == CONNECT_STATE.WAITING_OPP), 30, a.Host));
        Assert.True(StepUntil(clock, link, () => a.Bot.Outcome is not null && b.Bot.Outcome is not null, 400, a.Host, b.Host));

        var (oa, ob) = (a.Bot.Outcome!, b.Bot.Outcome!);
        Assert.True(MatchSimulation.Agree(oa, ob), $"{oa}\n{ob}");
        Assert.InRange(oa.Rounds.Count, 4, 7);
        Assert.StartsWith("Bot21_", oa.Player, StringComparison.Ordinal);
        Assert.Equal(ob.Player, oa.Opponent);

        // Every round's drag put the highlight on the spot the bot aimed at before it pressed.
        var aimed = log.Lines.Where(l => l.Contains("aims at spot", StringComparison.Ordinal)).Select(l => l[^1]).ToList();
        var pressed = log.Lines.Where(l => l.Contains("presses the action button on spot", StringComparison.Ordinal)).Select(l => l[^1]).ToList();
        Assert.Equal(oa.Rounds.Count, aimed.Count);
        Assert.Equal(aimed, pressed);

        var line = Assert.Single(log.Lines, l => l.StartsWith($"[{MatchBot.LOG_SOURCE}] {MatchBot.RESULT_PREFIX}", StringComparison.Ordinal));
        using var json = JsonDocument.Parse(line[(line.IndexOf('{', StringComparison.Ordinal))..]);
        Assert.Equal(oa.Result.ToString(), json.RootElement.GetProperty("result").GetString());
        Assert.Equal(oa.PlayerWins, json.RootElement.GetProperty("playerRoundWins").GetInt32());
        Assert.Equal(oa.Rounds.Count, json.RootElement.GetProperty("rounds").GetArrayLength());
        Assert.True(json.RootElement.GetProperty("master").GetBoolean());
    }

    private static (HeadlessHost Host, MatchBot Bot) Bot(string name, int seed, VirtualClock clock, HubMatchLink link)
    {
        var host = new HeadlessHost(name, Frame, clock, seed);
        var bot = new MatchBot(seed);
        host.Device.Input = new MatchBotInput(new ScriptedInput(), bot);
        host.Device.Drawing.Enabled = false;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Run(() =>
        {
            MultiplayerClient.Current.UseSessions(link.CreateSession);
            host.Device.Screens.Load(GameScreens.FIRST);
        });
        return (host, bot);
    }

    /// <summary>Lock-step frames of the given devices until the condition holds or the game-time budget is spent.</summary>
    private static bool StepUntil(VirtualClock clock, HubMatchLink link, Func<bool> condition, double budget, params HeadlessHost[] hosts)
    {
        for (var t = 0.0; t < budget && !condition(); t += Frame)
        {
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
