/*
 * Checks that ComputerPicks draws valid penalty spots that depend on the seed alone. Draw makes a
 * new instance each time, so equal sequences cannot come from shared state.
 */
using KickDuel.Rules.Penalty;

namespace KickDuel.Rules.Tests.Penalty;

public sealed class ComputerPicksTests
{
    private static int[] Draw(int seed, int count)
    {
        var picks = new ComputerPicks(seed);
        return [.. Enumerable.Range(0, count).Select(_ => picks.Next())];
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4242)]
    [InlineData(int.MaxValue)]
    public void A_seed_plays_the_same_spots_again_and_every_spot_comes_up(int seed)
    {
        var first = Draw(seed, 60);

        Assert.Equal(first, Draw(seed, 60));
        Assert.All(first, spot => Assert.True(PenaltyRules.IsSpot(spot), $"{spot} is no spot"));
        // Sixty draws are enough for these fixed seeds to reach each spot; another seed should be
        // tried before it is added.
        Assert.Equal(PenaltyRules.SpotCount, first.Distinct().Count());
    }

    [Fact]
    public void Other_seeds_play_other_spots()
    {
        Assert.NotEqual(Draw(1, 20), Draw(2, 20));
    }
}
