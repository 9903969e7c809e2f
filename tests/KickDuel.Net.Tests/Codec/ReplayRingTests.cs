/*
 * Tests ReplayRing, which numbers packets, keeps them until they are acknowledged and reports
 * which resume points it can still serve. One test runs random operations against a plain list, in
 * evicting mode through Append and in refusing mode through TryAppend; the other walks a tiny ring
 * through fixed steps. In both, appending reserves a slot and advances Last, and the caller then
 * fills the slot.
 */
using KickDuel.Net.Codec;

namespace KickDuel.Net.Tests.Codec;

public sealed class ReplayRingTests
{
    /// <summary>
    /// Random appends and acknowledgements against a plain list of what should be kept: the ring wraps,
    /// grows and (when evicting) lets the oldest go, and never loses, reorders or corrupts a kept packet.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void Kept_packets_match_a_plain_model_through_wraps_growth_and_eviction(bool evict, int seed)
    {
        var random = new Random(seed);
        // The checks below show the limits: at most 64 packets and 700 bytes. Packets average 45
        // bytes, so the byte limit usually bites first.
        var ring = new ReplayRing(64, 700, 40);
        var model = new List<(uint Seq, byte[] Data)>();
        uint acked = 0;
        long refused = 0;
        for (var step = 0; step < 20_000; step++)
        {
            if (random.Next(4) == 0 && ring.Last > acked)
            {
                // The upper bound of Next is exclusive, hence the + 1: with Last at 10 and acked
                // at 7 the step is 1 to 3, so acked never passes Last.
                acked += (uint)random.Next(1, (int)(ring.Last - acked) + 1);
                ring.AckThrough(acked);
                model.RemoveAll(p => p.Seq <= acked);
            }
            else
            {
                var data = new byte[random.Next(1, 90)];
                random.NextBytes(data);
                var seq = ring.Last + 1;
                Span<byte> slot;
                if (evict)
                {
                    slot = ring.Append(data.Length);
                }
                else if (!ring.TryAppend(data.Length, out slot))
                {
                    refused++;
                    // A refused append must not use up a number, or the receiver would wait for a
                    // packet that was never stored.
                    Assert.Equal(seq - 1, ring.Last);
                    continue;
                }

                data.CopyTo(slot);
                model.Add((seq, data));
                Assert.Equal(seq, ring.Last);
            }

            // Eviction happens inside Append, so the model learns of it only through First and
            // drops the same packets.
            while (model.Count > 0 && model[0].Seq < ring.First)
            {
                Assert.True(evict, "a refusing ring never lets an unacknowledged packet go");
                model.RemoveAt(0);
            }

            Assert.Equal(model.Count, ring.Count);
            Assert.InRange(ring.Capacity, 64, 700);
            Assert.True(ring.Count <= 64);
            if (step % 97 == 0)
            {
                Assert.All(model, p => Assert.Equal(p.Data, ring.Get(p.Seq).ToArray()));
            }
        }

        // Guards against an empty success: without an eviction or a refusal the run would never
        // have tested the limit.
        Assert.True(evict ? ring.Evicted > 0 : refused > 0, "the cap was reached");
        Assert.Equal(700, ring.Capacity);
    }

    [Fact]
    public void The_window_covers_a_resume_only_from_the_oldest_kept_packet_on_and_not_past_the_newest()
    {
        var ring = new ReplayRing(16, 16, 8);
        Assert.True(ring.Covers(0), "nothing sent yet: a resume from 0 misses nothing");
        for (var i = 0; i < 5; i++)
        {
            ring.Append(4);
        }

        Assert.Equal((2u, 5u), (ring.First, ring.Last)); // 16 bytes hold four packets of 4
        // A resume from n needs packet n + 1 onwards. From 1 works because 2 is still kept, from 0
        // fails because 1 is gone, from 5 misses nothing, and 6 was never sent.
        Assert.Equal([false, true, true, true, true, false, false], new uint[] { 0, 1, 2, 4, 5, 6, uint.MaxValue }.Select(ring.Covers));
        Assert.True(ring.Append(17).IsEmpty, "over the cap: numbered, not kept");
        // The oversized packet took number 6 and emptied the ring, so First is one past Last.
        Assert.Equal((7u, 6u, 0), (ring.First, ring.Last, ring.Count));
        Assert.Equal([false, true, false], new uint[] { 5, 6, 7 }.Select(ring.Covers));
        ring.Reset(40);
        Assert.Equal((41u, 40u), (ring.First, ring.Last));
        Assert.Throws<ArgumentOutOfRangeException>(() => ring.Get(40));
    }
}
