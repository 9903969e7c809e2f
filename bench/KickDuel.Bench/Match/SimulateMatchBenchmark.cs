using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Testing;

namespace KickDuel.Bench.Match;

/// <summary>
/// Wall time of the whole simulated match that <c>--simulate-match</c> plays (two devices, one virtual
/// clock, the in-memory hub), for a seed whose match goes to the seventh round.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class SimulateMatchBenchmark
{
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        Log.Configure(LogLevel.Warning, Console.Error.WriteLine);
        _seed = SevenRoundSeed();
    }

    [Benchmark]
    public int SevenRoundMatch()
    {
        var (a, b) = MatchSimulation.Run(BenchPlatform.BaseUrl, _seed);
        return MatchSimulation.Agree(a, b) ? a.Rounds.Count : throw new InvalidOperationException($"seed {_seed}: the devices disagree");
    }

    /// <summary>The first seed from 1 whose match is decided only by the seventh shot.</summary>
    public static int SevenRoundSeed()
    {
        for (var seed = 1; seed < 100; seed++)
        {
            if (MatchSimulation.Run(BenchPlatform.BaseUrl, seed).A.Rounds.Count == 7)
            {
                return seed;
            }
        }

        throw new InvalidOperationException("no seed below 100 plays seven rounds");
    }
}
