using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Testing;

namespace KickDuel.Bench.Match;

/// <summary>
/// Wall time and allocations of a whole practice match: the player's device (played by a bot's pointer,
/// nothing drawn) with the computer's device stepped inside its frames, in 0.02 s frames of virtual time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PracticeMatchBenchmark
{
    [Benchmark]
    public int WholePracticeMatch()
    {
        var host = new HeadlessHost("player", 0.02, seed: 11, game: new GameIdentity(GameBoot.NAME));
        host.Device.Drawing.Enabled = false;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        var player = new MatchBot(1);
        host.Device.Input = new MatchBotInput(new ScriptedInput(), player);
        host.Run(() => host.Device.Screens.Load(GameScreens.Practice));
        if (!host.RunUntil(() => player.Outcome is not null, 400))
        {
            throw new InvalidOperationException("the practice reached no result");
        }

        // Leaving ends the computer's device and its folder.
        host.Device.Input = new ScriptedInput();
        host.Run(() => Game.Shell.MGUIHandler.Current!.RequestLeave());
        host.RunFor(1);
        return player.Outcome!.Rounds.Count;
    }

    [GlobalSetup]
    public void Setup() => Log.Configure(LogLevel.Warning, Console.Error.WriteLine);
}
