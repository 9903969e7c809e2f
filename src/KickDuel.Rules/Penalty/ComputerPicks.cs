namespace KickDuel.Rules.Penalty;

/// <summary>
/// The computer opponent's spots, one per shot, drawn from a seed alone: nothing of the other player
/// (their pick, their timing, the score) goes in, so it cannot read a pick it is not meant to see, and
/// the same seed plays the same spots again.
/// </summary>
public sealed class ComputerPicks
{
    private readonly Random _random;

    public ComputerPicks(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    public int Seed { get; }

    /// <summary>The next spot, each of the <see cref="PenaltyRules.SpotCount"/> equally likely.</summary>
    public int Next() => _random.Next(PenaltyRules.SpotCount);
}
