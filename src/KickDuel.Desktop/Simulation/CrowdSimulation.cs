using System.Diagnostics;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Platform;
using KickDuel.Engine.Hosting;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Simulation;

/// <summary>
/// <c>--simulate-match --players N</c> (N even, above 2): N bots sign up with a platform server of the run's
/// own, press Play within one 100 ms frame and must all meet in pairs and play their staked matches out on
/// the in-memory hub, refereed as on a room server. One JSON line per device; exit 0 only when every device
/// played a whole match against a device that played it back and saw it the same way, and every stake went
/// as its result says.
/// </summary>
internal static class CrowdSimulation
{
    public static int Run(int players, int seed, TextWriter output, TextWriter error)
    {
        Log.Configure(LogLevel.Warning, error.WriteLine);
        var watch = Stopwatch.StartNew();
        List<DeviceOutcome> outcomes;
        double spread;
        try
        {
            using var platform = new ScratchPlatform();
            using var referee = new PlatformRefereeSink(new Uri(platform.BaseUrl), platform.RoomSecret!);
            using var verifier = new PlatformAuthVerifier(new Uri(platform.BaseUrl), platform.RoomSecret!);
            var hub = new HubOptions { Referee = referee, Platform = new HubPlatformAuth(verifier, platform.RoomSecret!) };
            using var crowd = MatchCrowd.OnHub(platform.BaseUrl, seed, players, MatchPair.FAST_FRAME, hub);
            using var accounts = new PlatformAccounts(platform.BaseUrl);
            crowd.ReachPlay();
            var devices = crowd.Devices.Devices;
            var sessions = devices.ToDictionary(d => d, d =>
            {
                var account = d.Run(() => d.Bot!.Account(DeviceContext.Current));
                return accounts.LogIn(account.UserName, account.Password);
            });
            var before = sessions.ToDictionary(s => s.Key, s => accounts.Balance(s.Value));

            crowd.Devices.Require(crowd.PlayOut(), "every device plays its match to the result");
            crowd.Devices.Require(
                crowd.Devices.StepUntil(() => crowd.Devices.Every(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), StakedSimulation.SettleBudget),
                "every match is settled");
            if (!referee.DrainAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult())
            {
                throw new InvalidOperationException("the referees' results did not reach the platform server");
            }

            spread = crowd.PlaySpread();
            outcomes = [.. devices.Select(d => d.Bot!.Outcome! with
            {
                BalanceBefore = before[d],
                BalanceAfter = accounts.Balance(sessions[d]),
                Refereed = accounts.History(sessions[d]) is [var record, ..] && record.Refereed && record.SettledBy == "referee",
            })];
        }
        catch (Exception e)
        {
            error.WriteLine($"error: the simulated crowd broke off (seed {seed}): {e}");
            return ExitCodes.Failure;
        }

        var problem = MatchCrowd.PairingProblem(outcomes)
            ?? (spread > MatchPair.FAST_FRAME + 1e-9 ? $"the presses on Play spread over {spread:0.###} s" : null)
            ?? SettlementProblem(outcomes);
        foreach (var o in outcomes)
        {
            output.WriteLine(SimulateMatchCommand.Line(seed, o, watch.Elapsed.TotalMilliseconds, problem is null));
        }

        if (problem is not null)
        {
            error.WriteLine($"error: {problem} (seed {seed})");
            return ExitCodes.Failure;
        }

        return ExitCodes.Ok;
    }

    private static string? SettlementProblem(List<DeviceOutcome> outcomes)
    {
        foreach (var o in outcomes)
        {
            var other = outcomes.First(x => x.Player == o.Opponent);
            if (StakedSimulation.SettlementProblem(o, other) is { } problem)
            {
                return $"the stake of {o.Device} and {other.Device} was not settled as the result says: {problem}";
            }
        }

        return null;
    }
}
