using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Behaviour;

public sealed class MemoryTrimPolicyTests
{
    private const long BigHeap = 64 << 20;

    /// <summary>Ticks the policy every 10 ms like the server does; returns the times a trim was due.</summary>
    private static List<double> Trims(Func<double, (int Rooms, int Links)> counts, double untilMs, double periodMs = 5000, long heap = BigHeap)
    {
        var policy = new MemoryTrimPolicy(periodMs, 4 << 20);
        var due = new List<double>();
        for (var now = 0.0; now <= untilMs; now += 10)
        {
            var (rooms, links) = counts(now);
            if (policy.Due(now, rooms, links, () => heap))
            {
                due.Add(now);
            }
        }

        return due;
    }

    [Fact]
    public void A_burst_of_rooms_that_closed_trims_once_when_the_counts_have_held_and_not_again_without_a_new_fall()
    {
        // 60 rooms until 10 s, then only the neighbours' room.
        var due = Trims(t => (t < 10_000 ? 60 : 1, 2), 40_000);
        Assert.Equal([10_000 + MemoryTrimPolicy.QuietMs], due);
    }

    [Fact]
    public void Rooms_closing_one_by_one_trim_only_once_the_closing_has_stopped()
    {
        // One room of 60 closes every 500 ms from 10 s on, until one is left at 39.5 s.
        var due = Trims(t => (t < 10_000 ? 60 : Math.Max(1, 60 - (int)((t - 10_000) / 500)), 2), 60_000);
        var lastClose = 10_000 + (59 * 500);
        Assert.Equal([lastClose + MemoryTrimPolicy.QuietMs], due);
    }

    [Fact]
    public void Links_that_went_trim_as_well_and_a_second_fall_waits_for_the_period()
    {
        // 500 silent links gone at 5 s (no rooms at all); then 40 rooms made at 8 s and closed again at 9 s.
        var due = Trims(t => (t is >= 8_000 and < 9_000 ? 40 : 0, t < 5_000 ? 502 : 2), 30_000, periodMs: 10_000);
        Assert.Equal(2, due.Count);
        Assert.Equal(5_000 + MemoryTrimPolicy.QuietMs, due[0]);
        Assert.Equal(due[0] + 10_000, due[1]);
    }

    [Theory]
    [InlineData("fell to 31 of 60")]
    [InlineData("heap below the floor")]
    [InlineData("counts change every 300 ms")]
    [InlineData("turned off")]
    public void No_trim_without_a_settled_fall_worth_the_pause(string scenario)
    {
        var due = scenario switch
        {
            "fell to 31 of 60" => Trims(t => (t < 10_000 ? 60 : 31, 62), 40_000),
            "heap below the floor" => Trims(t => (t < 10_000 ? 60 : 1, 2), 40_000, heap: 1 << 20),
            "counts change every 300 ms" => Trims(t => (t < 10_000 ? 1000 : 400 + ((int)(t / 300) % 2), 800), 40_000),
            "turned off" => Trims(t => (t < 10_000 ? 60 : 1, 2), 40_000, periodMs: 0),
            _ => throw new ArgumentOutOfRangeException(nameof(scenario)),
        };
        Assert.Empty(due);
    }
}
