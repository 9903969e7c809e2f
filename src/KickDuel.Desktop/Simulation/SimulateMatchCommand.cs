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

    /// <summary>Writes both devices' lines; 0 when they agree on every round and on the result.</summary>
    public static int Report(int seed, DeviceOutcome a, DeviceOutcome b, double wallMs, TextWriter output, TextWriter error)
    {
        var agree = MatchSimulation.Agree(a, b);
        output.WriteLine(Line(seed, a, wallMs, agree));
        output.WriteLine(Line(seed, b, wallMs, agree));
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

    internal static string Line(int seed, DeviceOutcome o, double wallMs, bool agree)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("device", o.Device);
            json.WriteNumber("seed", seed);
            DeviceOutcomeJson.WriteFields(json, o);
            json.WriteNumber("wallMs", Math.Round(wallMs, 1));
            json.WriteBoolean("agree", agree);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
