using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>
/// One whole match between two headless devices on the in-memory hub, with picks drawn from a seed:
/// both players aim at their seeded spot and press the action button in every round.
/// </summary>
public static class MatchSimulation
{
    /// <summary>Plays the match; both players sign up and stake with the platform server at <paramref name="platformUrl"/>.</summary>
    public static (DeviceOutcome A, DeviceOutcome B) Run(string platformUrl, int seed) => ModeSimulation.Penalty.Run(platformUrl, seed);

    /// <summary>True when both devices recorded the same rounds and opposite (or both drawn) results.</summary>
    public static bool Agree(DeviceOutcome a, DeviceOutcome b) =>
        a.Rounds.SequenceEqual(b.Rounds)
        && a.PlayerWins == b.OpponentWins
        && a.OpponentWins == b.PlayerWins
        && a.Result is { } ra && b.Result is { } rb
        && ra switch
        {
            MatchResult.Win => rb == MatchResult.Lose,
            MatchResult.Lose => rb == MatchResult.Win,
            _ => rb == MatchResult.Draw,
        };
}
