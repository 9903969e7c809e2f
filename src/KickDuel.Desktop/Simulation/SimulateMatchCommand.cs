using System.Diagnostics;
using System.Text.Json;
using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Simulation;

/// <summary>
/// <c>--simulate-match</c>: one whole match between two headless devices on one virtual clock through
/// the in-memory hub, one JSON line per device on the output, exit 0 only when both saw the same match.
/// </summary>
internal static class SimulateMatchCommand
{
    public static int Run(int? seed, TextWriter output, TextWriter error) => Run(GameBoot.Modes[0], seed, output, error);

    public static int Run(GameMode mode, int? seed, TextWriter output, TextWriter error, bool misreport = false, int? platformFaults = null)
    {
        var chosen = seed ?? Random.Shared.Next();

        // Hundreds of info lines would cost more than the match; warnings and errors still show. The
        // process ends after the report, so the log stays so.
        Log.Configure(LogLevel.Warning, error.WriteLine);
        DeviceOutcome a, b;
        var watch = Stopwatch.StartNew();
        try
        {
            // Both players sign in and stake with a platform server of the run's own, which stakes only pairs
            // the room server seated. The hub checks their logins, gives the room its pair ticket and refers the
            // staked match to the platform as a room server would, over the servers' secret.
            using var platform = new ScratchPlatform();
            using var referee = new PlatformRefereeSink(new Uri(platform.BaseUrl), platform.RoomSecret!);
            using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
            (a, b) = StakedSimulation.Run(platform.BaseUrl, chosen, referee, misreport, mode, new HubPlatformAuth(verifier, platform.RoomSecret!), platformFaults);
        }
        catch (Exception e)
        {
            error.WriteLine($"error: the simulated match broke off (seed {chosen}): {e}");
            return ExitCodes.Failure;
        }

        return Report(chosen, a, b, watch.Elapsed.TotalMilliseconds, output, error);
    }

    /// <summary>
    /// <c>--simulate-match --room-server A,B</c>: the staked penalty match on a cluster of standalone room servers,
    /// device 1 on the first server and device 2 on the second; they meet through the cluster's redirect. The
    /// platform is <paramref name="platformUrl"/> (the one the room servers check tokens with), else one of the
    /// run's own that settles on the players' reports (the room servers cannot know it). Exit 0 as for the hub's run,
    /// and only when a device was redirected (two servers of one cluster).
    /// </summary>
    public static int RunOnCluster(IReadOnlyList<RoomServerAddress> servers, string? platformUrl, string? roomKey, int? seed, TextWriter output, TextWriter error)
    {
        var chosen = seed ?? Random.Shared.Next();
        Log.Configure(LogLevel.Warning, error.WriteLine);
        DeviceOutcome a, b;
        int redirects;
        var watch = Stopwatch.StartNew();
        try
        {
            using var platform = platformUrl is null ? new ScratchPlatform(o => o.AllowUnpairedStakes = true) : null;
            (a, b, redirects) = StakedSimulation.RunOnCluster(platformUrl ?? platform!.BaseUrl, chosen, [.. servers.Select(s => (s.Host, s.Port))], roomKey);
        }
        catch (Exception e)
        {
            error.WriteLine($"error: the simulated match on the cluster broke off (seed {chosen}): {e.Message}");
            return ExitCodes.Failure;
        }

        var code = Report(chosen, a, b, watch.Elapsed.TotalMilliseconds, output, error);
        if (code == ExitCodes.Ok && redirects == 0)
        {
            error.WriteLine($"error: the devices met without a redirect: {string.Join(" and ", servers)} are not two servers of one cluster");
            return ExitCodes.Failure;
        }

        return code;
    }

    /// <summary>
    /// <c>--friend</c>: the staked match of two devices that met by a private room's code, with a third device
    /// that pressed Play meanwhile. Their two lines as above, then the third's; exit 0 only when the two agree,
    /// the stake went as the result says and the third waits alone in a room of its own.
    /// </summary>
    public static int RunFriends(GameMode mode, int? seed, TextWriter output, TextWriter error, bool misreport = false, int? platformFaults = null)
    {
        var chosen = seed ?? Random.Shared.Next();
        Log.Configure(LogLevel.Warning, error.WriteLine);
        DeviceOutcome a, b;
        bool apart;
        var watch = Stopwatch.StartNew();
        try
        {
            using var platform = new ScratchPlatform();
            using var referee = new PlatformRefereeSink(new Uri(platform.BaseUrl), platform.RoomSecret!);
            using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
            (a, b, apart) = StakedSimulation.RunFriends(platform.BaseUrl, chosen, referee, misreport, mode, new HubPlatformAuth(verifier, platform.RoomSecret!), platformFaults);
        }
        catch (Exception e)
        {
            error.WriteLine($"error: the simulated friends' match broke off (seed {chosen}): {e}");
            return ExitCodes.Failure;
        }

        var code = Report(chosen, a, b, watch.Elapsed.TotalMilliseconds, output, error);
        output.WriteLine(StrangerLine(chosen, apart));
        if (!apart)
        {
            error.WriteLine($"error: the third device did not end waiting alone in a room of its own (seed {chosen})");
            return ExitCodes.Failure;
        }

        return code;
    }

    private static string StrangerLine(int seed, bool apart)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("device", "C");
            json.WriteNumber("seed", seed);
            json.WriteString("player", "carol");
            json.WriteBoolean("waitingAlone", apart);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// <c>--simulate-match --rematch</c>: a match, both press Rematch, a second match in the same room; two
    /// lines per match, exit 0 only when both devices saw each match alike and each stake went as its result says.
    /// </summary>
    public static int RunRematch(GameMode mode, int? seed, TextWriter output, TextWriter error)
    {
        var chosen = seed ?? Random.Shared.Next();
        Log.Configure(LogLevel.Warning, error.WriteLine);
        IReadOnlyList<(DeviceOutcome A, DeviceOutcome B)> matches;
        var watch = Stopwatch.StartNew();
        try
        {
            using var platform = new ScratchPlatform();
            using var referee = new PlatformRefereeSink(new Uri(platform.BaseUrl), platform.RoomSecret!);
            using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
            matches = StakedSimulation.RunWithRematch(platform.BaseUrl, chosen, referee, mode, new HubPlatformAuth(verifier, platform.RoomSecret!));
        }
        catch (Exception e)
        {
            error.WriteLine($"error: the simulated rematch broke off (seed {chosen}): {e}");
            return ExitCodes.Failure;
        }

        var code = ExitCodes.Ok;
        for (var i = 0; i < matches.Count; i++)
        {
            if (Report(chosen, matches[i].A, matches[i].B, watch.Elapsed.TotalMilliseconds, output, error, match: i + 1) != ExitCodes.Ok)
            {
                code = ExitCodes.Failure;
            }
        }

        return code;
    }

    /// <summary>Writes both devices' lines; 0 when they agree on every round and on the result.</summary>
    public static int Report(int seed, DeviceOutcome a, DeviceOutcome b, double wallMs, TextWriter output, TextWriter error, int? match = null)
    {
        var agree = MatchSimulation.Agree(a, b);
        output.WriteLine(Line(seed, a, wallMs, agree, match));
        output.WriteLine(Line(seed, b, wallMs, agree, match));
        if (!agree)
        {
            error.WriteLine($"error: the two devices disagree about the match (seed {seed})");
            return ExitCodes.Failure;
        }

        // A staked run is right only when the balances follow the result.
        if (a.BalanceBefore is not null && StakedSimulation.SettlementProblem(a, b) is { } problem)
        {
            error.WriteLine($"error: the stake was not settled as the result says (seed {seed}): {problem}");
            return ExitCodes.Failure;
        }

        return ExitCodes.Ok;
    }

    internal static string Line(int seed, DeviceOutcome o, double wallMs, bool agree, int? match = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("device", o.Device);
            json.WriteNumber("seed", seed);
            if (match is { } number)
            {
                // Which match of the room (a rematch run has two).
                json.WriteNumber("match", number);
            }

            DeviceOutcomeJson.WriteFields(json, o);
            json.WriteNumber("wallMs", Math.Round(wallMs, 1));
            json.WriteBoolean("agree", agree);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
