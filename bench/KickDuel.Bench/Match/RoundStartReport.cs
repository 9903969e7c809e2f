using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.RoomServer;

namespace KickDuel.Bench.Match;

/// <summary>
/// When each round starts on the two devices, in each device's own estimate of the server time, over
/// whole simulated matches on hub links of growing latency. The goal: both within one fixed step (20 ms).
/// </summary>
public static class RoundStartReport
{
    private const int FixedStepMs = 20;

    /// <param name="matches">Matches per hub link.</param>
    /// <param name="sockets">Also one match over loopback sockets through the room server (it runs in wall time, about 100 s).</param>
    public static void Run(int matches, bool sockets)
    {
        Log.Configure(LogLevel.Warning, Console.Error.WriteLine);
        (string Name, HubLinkOptions Link)[] links =
        [
            ("instant", HubLinkOptions.Instant),
            ("20 +- 5 ms one way", new HubLinkOptions { LatencyMs = 20, JitterMs = 5 }),
            ("40 +- 10 ms one way", new HubLinkOptions { LatencyMs = 40, JitterMs = 10 }),
            ("80 +- 30 ms one way, 2% loss", new HubLinkOptions { LatencyMs = 80, JitterMs = 30, LossRate = 0.02 }),
        ];
        Console.WriteLine($"round starts, {matches} matches per link: |A - B| in server ms (each device's own estimate)");
        foreach (var (name, link) in links)
        {
            var gaps = new List<int>();
            for (var seed = 1; seed <= matches; seed++)
            {
                gaps.AddRange(StartGaps(seed, link));
            }

            Print(name, gaps);
        }

        if (sockets)
        {
            using var server = new RoomServerHost();
            var port = server.Start(0);
            using var pair = MatchPair.OnServer(BenchPlatform.BaseUrl, "127.0.0.1", port, seed: 1);
            Print("loopback sockets, room server", Play(pair, 1));
        }
    }

    private static void Print(string name, List<int> gaps)
    {
        gaps.Sort();
        var over = gaps.Count(g => g > FixedStepMs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {name,-30} rounds {gaps.Count,4}  median {gaps[gaps.Count / 2],3}  max {gaps[^1],3}  over one step {over}"));
    }

    private static IEnumerable<int> StartGaps(int seed, HubLinkOptions link)
    {
        using var pair = MatchPair.OnHub(BenchPlatform.BaseUrl, seed, link);
        return Play(pair, seed);
    }

    private static List<int> Play(MatchPair pair, int seed)
    {
        foreach (var device in pair.Devices)
        {
            device.Host.Device.Drawing.Enabled = false;
        }

        var picks = new Random(seed);
        pair.MeetInRoom();
        pair.BothReady();
        pair.PlayMatch((_, _) => picks.Next(3));
        var a = pair.A.Recorder.StartServerTimes;
        var b = pair.B.Recorder.StartServerTimes;
        if (a.Count != b.Count)
        {
            throw new InvalidOperationException($"seed {seed}: {a.Count} round starts on A, {b.Count} on B");
        }

        // Server time wraps as a signed 32-bit number; the difference is taken the same way.
        return [.. a.Zip(b, (x, y) => Math.Abs(unchecked(x - y)))];
    }
}
