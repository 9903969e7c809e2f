using System.Globalization;
using BenchmarkDotNet.Running;
using KickDuel.Bench.Net;

namespace KickDuel.Bench;

/// <summary>
/// BenchmarkDotNet benchmarks by default (<c>--filter '*HostFrame*'</c> and the like); two load reports
/// that measure across processes and print their own figures:
/// <c>--rooms-load [ROOMS] [SECONDS] [LISTENERS] [--servers N] [--rooms-on M] [--no-redis]</c> (N room servers on one
/// throw-away Redis, or independent ones; the rooms made on the first M, so joiners elsewhere are redirected) and <c>--latency</c>; and
/// <c>--round-starts [MATCHES] [sockets]</c>, how far apart the two devices start each round;
/// <c>--first-kicker [MATCHES]</c>, who wins with random picks before and after the drawn first kicker;
/// <c>--buffered-memory [LINKS] [SECONDS] [TTL_CAP_MS] [IDLE_SECONDS] [ACCOUNTS]</c>, the separate room server's memory through a buffered-call attack and after its rooms close;
/// <c>--platform-balance</c>, <c>--platform-matches</c> and <c>--platform-refereed [SECONDS] [CLIENTS]</c>, the platform server's request rates.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "--rooms-load":
                var positional = WithoutNamed(args, out var named);
                try
                {
                    RoomsLoadReport.Run(
                        rooms: Arg(positional, 1, 1000),
                        steadySeconds: Arg(positional, 2, 15),
                        listeners: Arg(positional, 3, 1),
                        servers: named.TryGetValue("--servers", out var n) ? Arg([n], 0, 1) : 1,
                        clustered: !named.ContainsKey("--no-redis"),
                        roomServers: named.TryGetValue("--rooms-on", out var m) ? Arg([m], 0, 0) : 0);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or TimeoutException or AggregateException)
                {
                    // A server or Redis that would not start, or a load that never came up: say why, no trace.
                    Console.Error.WriteLine("error: " + (e is AggregateException a ? a.Flatten().InnerExceptions[0].Message : e.Message));
                    Environment.ExitCode = 2;
                }

                break;
            case "--round-starts":
                Match.RoundStartReport.Run(matches: Arg(args, 1, 10), sockets: args.Contains("sockets"));
                break;
            case "--platform-balance":
                Platform.PlatformLoadReport.RunBalance(seconds: Arg(args, 1, 10), clients: Arg(args, 2, 16));
                break;
            case "--platform-matches":
                Platform.PlatformLoadReport.RunMatches(seconds: Arg(args, 1, 10), clients: Arg(args, 2, 16));
                break;
            case "--platform-refereed":
                Platform.PlatformLoadReport.RunRefereed(seconds: Arg(args, 1, 10), clients: Arg(args, 2, 16));
                break;
            case "--first-kicker":
                Match.FirstKickerReport.Run(matches: Arg(args, 1, 10_000));
                break;
            case "--buffered-memory":
                BufferedMemoryReport.Run(links: Arg(args, 1, 20), seconds: Arg(args, 2, 30), emptyTtlCapMs: Arg(args, 3, 10_000), idleSeconds: Arg(args, 4, 10), accounts: Arg(args, 5, 1));
                break;
            case "--latency":
                NetLatencyReport.Run();
                break;
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                break;
        }
    }

    /// <summary>The arguments with the named options of the load report taken out (in any place after the command).</summary>
    private static string[] WithoutNamed(string[] args, out Dictionary<string, string> named)
    {
        named = [];
        var rest = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--servers" or "--rooms-on" when i + 1 < args.Length:
                    named[args[i]] = args[++i];
                    break;
                case "--no-redis":
                    named[args[i]] = "true";
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }

        return [.. rest];
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
