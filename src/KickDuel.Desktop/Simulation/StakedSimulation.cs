using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Platform;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Simulation;

/// <summary>
/// A simulation with its stake: the pair signs up with the given platform server, plays the seeded
/// penalty match or sumo duel, waits until both devices have closed its record, and each outcome
/// carries its player's balance before and after, read from the server.
/// </summary>
internal static class StakedSimulation
{
    /// <summary>Game seconds the settlement may take once both devices show the result.</summary>
    public const double SettleBudget = 30;

    /// <summary>The same with the platform's replies dropped at random.</summary>
    public const double FaultySettleBudget = 300;

    /// <param name="referee">Takes the room referee's claims and results to the platform server; null: the players' reports settle.</param>
    /// <param name="misreport">Both devices report themselves the winner, as modified clients would.</param>
    /// <param name="mode">The penalty match, or the sumo duel with the seeded tapping speeds of <see cref="SumoSimulation"/>.</param>
    /// <param name="pairing">The hub's login check and pairing secret, as a room server makes them; null: unpaired (the platform must allow it).</param>
    /// <param name="platformFaults">Seed of the registrations and reports lost on the way to the platform; null: none.</param>
    public static (DeviceOutcome A, DeviceOutcome B) Run(
        string platformUrl, int seed, PlatformRefereeSink? referee = null, bool misreport = false, GameMode? mode = null, HubPlatformAuth? pairing = null, int? platformFaults = null)
    {
        var simulation = Simulation(mode);
        using var pair = MatchPair.FastOnHub(platformUrl, seed, referee, pairing);
        return Play(pair, simulation, simulation.Meet, platformUrl, seed, referee, misreport, platformFaults);
    }

    /// <summary>
    /// The same with a third device: A makes a private room, B joins it by its code, and C, pressing Play as B
    /// joins, must stay out of it; <c>StrangerApart</c> is true when C ends waiting alone in a room of its own.
    /// </summary>
    public static (DeviceOutcome A, DeviceOutcome B, bool StrangerApart) RunFriends(
        string platformUrl, int seed, PlatformRefereeSink? referee = null, bool misreport = false, GameMode? mode = null, HubPlatformAuth? pairing = null, int? platformFaults = null)
    {
        var simulation = Simulation(mode);
        using var pair = MatchPair.FriendsOnHub(platformUrl, seed, referee, pairing);
        var (a, b) = Play(pair, simulation, MeetByCode, platformUrl, seed, referee, misreport, platformFaults);
        return (a, b, pair.WaitsAloneApartFrom(pair.Devices[2], pair.A) && pair.WaitsAloneApartFrom(pair.Devices[2], pair.B));

        void MeetByCode(MatchPair p)
        {
            if (simulation == ModeSimulation.Sumo)
            {
                p.OpenSumo();
            }

            p.MeetByCode();
        }
    }

    private static ModeSimulation Simulation(GameMode? mode) =>
        ModeSimulation.For(mode ?? GameBoot.Modes[0]) ?? throw new ArgumentException($"the mode {mode?.Name} has no simulation", nameof(mode));

    private static (DeviceOutcome A, DeviceOutcome B) Play(
        MatchPair pair, ModeSimulation simulation, Action<MatchPair> meet, string platformUrl, int seed, PlatformRefereeSink? referee, bool misreport, int? platformFaults)
    {
        var faults = new List<DroppedReplies>();
        if (platformFaults is { } faultSeed)
        {
            foreach (var device in pair.Devices)
            {
                var dropped = new DroppedReplies(faultSeed + faults.Count);
                faults.Add(dropped);
                device.Run(() => device.Host.Device.Http = new Engine.Services.HttpService(device.Host.Device.Dispatcher, handler: dropped));
            }
        }

        using var accounts = new PlatformAccounts(platformUrl);
        var sessions = new[] { pair.A, pair.B }.ToDictionary(d => d, d => accounts.LogIn(d.UserName, d.Password));
        var before = sessions.ToDictionary(s => s.Key, s => accounts.Balance(s.Value));

        meet(pair);
        if (misreport)
        {
            foreach (var device in pair.Devices)
            {
                device.Run(() => device.Ui!.m_popupTransferToken!.m_claimsEveryWin = true);
            }
        }

        simulation.Play(pair, seed);

        // Lost requests are asked again with back-off (up to 30 s apart): a few of them in a row take minutes.
        var budget = platformFaults is null ? SettleBudget : FaultySettleBudget;
        if (!pair.StepUntil(() => pair.Both(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), budget))
        {
            throw new InvalidOperationException($"the match was not settled within {budget} game seconds of its result");
        }

        // The referee's claim and result travel on their own connection; the balances are read once they are in.
        if (referee is not null && !referee.DrainAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult())
        {
            throw new InvalidOperationException("the referee's result did not reach the platform server");
        }

        var after = sessions.ToDictionary(s => s.Key, s => accounts.Balance(s.Value));
        var refereed = accounts.History(sessions[pair.A]) is [var record, ..] && record.Refereed && record.SettledBy == "referee";
        DeviceOutcome Of(MatchDevice device, MatchDevice other) =>
            simulation.Outcome(pair, device, other) with
            {
                BalanceBefore = before[device],
                BalanceAfter = after[device],
                Refereed = refereed,
                DroppedRequests = platformFaults is null ? null : faults.Sum(f => f.Dropped),
            };

        return (Of(pair.A, pair.B), Of(pair.B, pair.A));
    }

    /// <summary>
    /// Null when the balances match the result (the winner gains what the loser lost, a draw moves
    /// nothing, no token appears or vanishes); else what is wrong.
    /// </summary>
    public static string? SettlementProblem(DeviceOutcome a, DeviceOutcome b)
    {
        if (a.BalanceBefore is not { } a0 || a.BalanceAfter is not { } a1 || b.BalanceBefore is not { } b0 || b.BalanceAfter is not { } b1)
        {
            return "the balances were not read";
        }

        var (gainA, gainB) = (a1 - a0, b1 - b0);
        if (gainA + gainB != 0)
        {
            return $"tokens appeared or vanished: {a.Player} {gainA:+0.##;-0.##;0}, {b.Player} {gainB:+0.##;-0.##;0}";
        }

        return a.Result switch
        {
            Game.Framework.MatchResult.Win when gainA <= 0 => $"{a.Player} won but gained {gainA}",
            Game.Framework.MatchResult.Lose when gainB <= 0 => $"{b.Player} won but gained {gainB}",
            Game.Framework.MatchResult.Draw when gainA != 0 => $"a draw moved {gainA} tokens",
            _ => null,
        };
    }
}
