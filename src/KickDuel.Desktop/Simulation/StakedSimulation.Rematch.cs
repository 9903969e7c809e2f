using KickDuel.Desktop.Platform;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Simulation;

internal static partial class StakedSimulation
{
    /// <summary>
    /// Game seconds the first match may take to settle before both press Rematch: well inside the 30 s the
    /// result popup gives them, so the balance read between the matches holds no stake of the second.
    /// </summary>
    public const double RematchSettleBudget = 20;

    /// <summary>
    /// Two matches in one room: the seeded match, both press Rematch, a second match from another seed.
    /// Each match's outcomes carry the balances read once it was settled.
    /// </summary>
    public static IReadOnlyList<(DeviceOutcome A, DeviceOutcome B)> RunWithRematch(
        string platformUrl, int seed, PlatformRefereeSink referee, GameMode mode, HubPlatformAuth pairing)
    {
        var simulation = ModeSimulation.For(mode) ?? throw new ArgumentException($"the mode {mode.Name} has no simulation", nameof(mode));
        using var pair = MatchPair.FastOnHub(platformUrl, seed, referee, pairing);
        using var accounts = new PlatformAccounts(platformUrl);
        var sessions = pair.Devices.ToDictionary(d => d, d => accounts.LogIn(d.UserName, d.Password));
        var before = sessions.ToDictionary(s => s.Key, s => accounts.Balance(s.Value));
        var matches = new List<(DeviceOutcome, DeviceOutcome)>();

        simulation.Meet(pair);
        foreach (var matchSeed in (ReadOnlySpan<int>)[seed, unchecked((seed * 7919) + 1)])
        {
            if (matches.Count > 0)
            {
                pair.BothRematch();
            }

            simulation.Play(pair, matchSeed);
            if (!pair.StepUntil(() => pair.Both(() => WGPStorage.Instance.m_saveData.m_pendingMatchs.TrueForAll(m => m.IsClosed)), RematchSettleBudget))
            {
                throw new InvalidOperationException($"match {matches.Count + 1} was not settled within {RematchSettleBudget} game seconds of its result");
            }

            if (!referee.DrainAsync(TimeSpan.FromSeconds(15)).GetAwaiter().GetResult())
            {
                throw new InvalidOperationException("the referee's result did not reach the platform server");
            }

            var after = sessions.ToDictionary(s => s.Key, s => accounts.Balance(s.Value));
            var refereed = accounts.History(sessions[pair.A]) is [var record, ..] && record.Refereed && record.SettledBy == "referee";
            DeviceOutcome Of(MatchDevice device, MatchDevice other) =>
                simulation.Outcome(pair, device, other) with { BalanceBefore = before[device], BalanceAfter = after[device], Refereed = refereed };

            matches.Add((Of(pair.A, pair.B), Of(pair.B, pair.A)));
            before = after;
        }

        return matches;
    }
}
