/*
 * Covers two small services: a seeded random source, whose draws must repeat exactly for one seed,
 * and a reachability check that combines a loopback setting, an interface probe and an optional
 * override.
 */
using KickDuel.Engine.Services;

namespace KickDuel.Engine.Tests.Services;

public sealed class RandomAndReachabilityTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws_within_their_ranges()
    {
        var a = new RandomSource(1234);
        var b = new RandomSource(a.Seed);
        // Both lists must draw in the same order, as each draw moves the sequence on.
        var drawsA = Enumerable.Range(0, 200).Select(_ => (a.Range(3, 7), a.Range(-2f, 2f), a.Value)).ToList();
        var drawsB = Enumerable.Range(0, 200).Select(_ => (b.Range(3, 7), b.Range(-2f, 2f), b.Value)).ToList();

        Assert.Equal(drawsA, drawsB);
        // The upper bound of the int range is exclusive: Range(3, 7) gives 3 to 6. An empty range
        // such as (5, 5) gives its lower bound.
        Assert.Equal([3, 4, 5, 6], drawsA.Select(d => d.Item1).Distinct().Order());
        Assert.All(drawsA, d => Assert.InRange(d.Item2, -2f, 2f));
        Assert.All(drawsA, d => Assert.InRange(d.Item3, 0f, 1f));
        var other = new RandomSource(1235);
        Assert.NotEqual(drawsA, Enumerable.Range(0, 200).Select(_ => (other.Range(3, 7), other.Range(-2f, 2f), other.Value)).ToList());
        Assert.Equal(5, a.Range(5, 5));

        // After more than 200 draws, reseeding has to return to the very first one.
        a.Reseed(1234);
        Assert.Equal(drawsA[0], (a.Range(3, 7), a.Range(-2f, 2f), a.Value));
    }

    [Theory]
    [InlineData(true, false, null, true)]
    [InlineData(false, false, null, false)]
    [InlineData(false, true, null, true)]
    [InlineData(true, true, false, false)]
    [InlineData(false, false, true, true)]
    public void Reachable_when_forced_or_loopback_counts_or_an_interface_is_up(bool loopbackCounts, bool interfaceUp, bool? forced, bool reachable)
    {
        // A forced value wins in both directions; without one, either of the other two inputs is
        // enough.
        var reachability = new Reachability(loopbackCounts, () => interfaceUp) { Forced = forced };

        Assert.Equal(reachable, reachability.IsReachable);
    }
}
