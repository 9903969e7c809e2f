/*
 * Runs a whole staked match across real processes: Redis, one platform server, two room servers
 * and the game program simulating two devices. They start in order of need, and each server must
 * print its ready line before anything depends on it. The servers share one random secret, and the
 * room servers share one Redis, which makes them a cluster. The verdict comes from two sources:
 * the JSON lines the simulation prints and the logs of the room servers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Tests.Program;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>
/// <c>--simulate-match --room-server A,B</c> against two room server processes of one Redis-backed cluster, both
/// checking tokens with one platform server process: the devices meet through a redirect and the room's server
/// referees the staked match.
/// </summary>
public sealed class ClusterSimulationTests : IDisposable
{
    /// <summary>
    /// Limits the wait for each server's ready line; a server that exits early ends the wait at
    /// once.
    /// </summary>
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);

    /// <summary>The match runs at wall time on real servers (about 2 min 15 s).</summary>
    private static readonly TimeSpan MatchDeadline = TimeSpan.FromMinutes(5);

    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-cluster-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public async Task Devices_on_two_servers_of_a_cluster_meet_through_a_redirect_and_play_a_refereed_staked_match()
    {
        // Declared first, so it is disposed last, after the servers that use it.
        using var redis = new RedisServer();
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        // The platform server and both room servers get the same value, made afresh for each run,
        // through the environment and not on the command line.
        var withSecret = new Dictionary<string, string> { [RoomAuthSecret.Variable] = secret };
        var platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        using var platform = new ServerProcess("KickDuel.PlatformServer.dll", ["--urls", $"http://127.0.0.1:{platformPort}", "--db", Path.Combine(_folder, "platform.db")], withSecret);
        Assert.True(platform.WaitForLine("room token check on", StartDeadline), platform.Log);
        var baseUrl = $"http://127.0.0.1:{platformPort}/api/v1/";

        // UDP ports for the rooms, while the platform server's HTTP needs a TCP one.
        var ports = new[] { FreePort.Udp(), FreePort.Udp() }.Select(p => p.ToString(CultureInfo.InvariantCulture)).ToList();
        using var first = new ServerProcess("KickDuel.RoomServer.dll", ["--port", ports[0], "--http-port", "off", "--platform-url", baseUrl, "--redis", redis.Address], withSecret);
        using var second = new ServerProcess("KickDuel.RoomServer.dll", ["--port", ports[1], "--http-port", "off", "--platform-url", baseUrl, "--redis", redis.Address], withSecret);
        Assert.True(first.WaitForLine("cluster on Redis", StartDeadline), first.Log);
        Assert.True(second.WaitForLine("cluster on Redis", StartDeadline), second.Log);

        // The order of the two addresses matters: the first device asks the first server and the
        // second device the second, which the log checks at the end rely on.
        var start = ProgramRun.Info(_folder, ["--simulate-match", "--seed", "9", "--room-server", $"127.0.0.1:{ports[0]},127.0.0.1:{ports[1]}", "--platform-url", baseUrl]);
        // The simulation has to work without a display, even when the machine running the test has
        // one.
        start.Environment.Remove("DISPLAY");
        using var run = Process.Start(start)!;
        // Both streams are read while the program runs; left unread, a full pipe would block it
        // and the wait below would run into its deadline.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        // Past the deadline the whole process tree is killed, which closes the pipes and lets the
        // reads finish, so the failure message can still show what was printed.
        if (!run.WaitForExit(MatchDeadline))
        {
            run.Kill(entireProcessTree: true);
        }

        var (said, complained) = (await output, await error);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{complained}\n---\n{first.Log}\n---\n{second.Log}");
        // Each line of standard output must be a JSON object, one per device; any other text there
        // makes Parse throw and fails the test.
        var lines = said.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.True(l.GetProperty("agree").GetBoolean() && l.GetProperty("refereed").GetBoolean(), l.GetRawText()));

        // Device 2 asked the second server, was sent to the first, and played there on its verified account.
        Assert.True(second.Has("redirect 1 bob-"), second.Log);
        // Exactly two joins on the first server show that the redirected device really entered
        // there, beside alice.
        Assert.True(first.Has("join alice-") && first.Lines.Count(l => l.Contains("[RoomCore] join ", StringComparison.Ordinal)) == 2, first.Log);
    }
}
