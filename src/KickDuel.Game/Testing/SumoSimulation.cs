namespace KickDuel.Game.Testing;

/// <summary>
/// One whole sumo duel between two headless devices on the in-memory hub, with tapping speeds drawn
/// from a seed: each player taps the ring with its seeded pause between taps in every round.
/// </summary>
public static class SumoSimulation
{
    /// <summary>Longest pause between two taps, in pair steps.</summary>
    public const int MAX_GAP = 3;

    /// <summary>Plays the duel; both players sign up and stake with the platform server at <paramref name="platformUrl"/>.</summary>
    public static (DeviceOutcome A, DeviceOutcome B) Run(string platformUrl, int seed) => ModeSimulation.Sumo.Run(platformUrl, seed);

    /// <summary>The seeded pause of each player before each tap: one draw per player and round.</summary>
    public static Func<int, MatchDevice, int> Gaps(MatchPair pair, int seed)
    {
        var speeds = new Dictionary<MatchDevice, Random>
        {
            [pair.A] = new Random(seed),
            [pair.B] = new Random(unchecked((seed * 31) + 17)),
        };
        var gaps = new Dictionary<(int, MatchDevice), int>();
        return (round, device) =>
        {
            if (!gaps.TryGetValue((round, device), out var gap))
            {
                gap = speeds[device].Next(MAX_GAP + 1);
                gaps[(round, device)] = gap;
            }

            return gap;
        };
    }
}
