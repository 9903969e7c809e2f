using System.Collections.Immutable;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Testing;

/// <summary>
/// How two simulated players play one whole match of a game mode on a pair, their choices drawn from a
/// seed. Simulations drive the real screens through the harness, so they live here and not in the modes'
/// folders; <c>--simulate-match --mode</c> offers each mode that has one.
/// </summary>
public abstract class ModeSimulation
{
    public static readonly ModeSimulation Penalty = new PenaltySimulation();
    public static readonly ModeSimulation Sumo = new DuelSimulation();
    private static readonly ImmutableArray<ModeSimulation> s_all = [Penalty, Sumo];

    /// <summary>The <see cref="GameMode.Name"/> it plays.</summary>
    public abstract string Mode { get; }

    /// <summary>The simulation of a mode, or none.</summary>
    public static ModeSimulation? For(GameMode mode) => s_all.FirstOrDefault(s => s.Mode == mode.Name);

    /// <summary>Plays one match on a fast pair whose players sign up and stake with the platform server at <paramref name="platformUrl"/>.</summary>
    public (DeviceOutcome A, DeviceOutcome B) Run(string platformUrl, int seed)
    {
        using var pair = MatchPair.FastOnHub(platformUrl, seed);
        Meet(pair);
        Play(pair, seed);
        return (Outcome(pair, pair.A, pair.B), Outcome(pair, pair.B, pair.A));
    }

    /// <summary>From the match screen both players start on to one room of the mode.</summary>
    public abstract void Meet(MatchPair pair);

    /// <summary>Both press ready and play the match out.</summary>
    public abstract void Play(MatchPair pair, int seed);

    /// <summary>What one device saw of the match.</summary>
    public abstract DeviceOutcome Outcome(MatchPair pair, MatchDevice device, MatchDevice other);

    /// <summary>Each player aims at its seeded spot and presses the action button in every round.</summary>
    private sealed class PenaltySimulation : ModeSimulation
    {
        public override string Mode => "penalty";

        public override void Meet(MatchPair pair) => pair.MeetInRoom();

        public override void Play(MatchPair pair, int seed)
        {
            var picks = new Dictionary<MatchDevice, Random>
            {
                [pair.A] = new Random(seed),
                [pair.B] = new Random(unchecked((seed * 31) + 17)),
            };
            pair.BothReady();
            pair.PlayMatch((_, device) => picks[device].Next(3));
        }

        public override DeviceOutcome Outcome(MatchPair pair, MatchDevice device, MatchDevice other) => pair.MatchOutcome(device, other);
    }

    /// <summary>Each player taps the ring with its seeded pause between taps in every round.</summary>
    private sealed class DuelSimulation : ModeSimulation
    {
        public override string Mode => "sumo";

        public override void Meet(MatchPair pair)
        {
            pair.OpenSumo();
            pair.MeetInRoom();
        }

        public override void Play(MatchPair pair, int seed)
        {
            pair.BothReadyForDuel();
            pair.PlayDuel(SumoSimulation.Gaps(pair, seed));
        }

        public override DeviceOutcome Outcome(MatchPair pair, MatchDevice device, MatchDevice other) => pair.DuelOutcome(device, other);
    }
}
