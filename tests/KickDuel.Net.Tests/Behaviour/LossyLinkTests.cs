/*
 * Sends numbered calls and states over a link that loses 5% of its traffic, then compares what
 * arrived and how far the two devices' clocks differ. The hub simulates the loss itself, while the
 * real server gets it from a UDP relay in between.
 */
using KickDuel.Net.Hub;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

/// <summary>Loss and jitter on the hub and, through a lossy relay, on the real server.</summary>
public sealed class LossyLinkTests
{
    [Theory]
    [InlineData("hub")]
    [InlineData("loopback")]
    public void Calls_stay_complete_and_ordered_and_clocks_agree_under_loss(string backend)
    {
        using IRoomBackend b = backend == "hub"
            ? new HubBackend(3, new HubLinkOptions { LatencyMs = 8, JitterMs = 3, LossRate = 0.05, TimeoutMs = 2000 })
            : new LoopbackBackend(relay: port => new LossyUdpRelay(port, seed: 3, loss: 0.05, delayMs: 8, jitterMs: 3), disconnectTimeoutMs: 5000);
        var (a, bb) = b.Pair();
        var view = b.Spawned(a, "Player", bb);
        for (var i = 0; i < 200; i++)
        {
            a.Call(view, "Step", RelayTarget.AllBuffered, i);
            a.Session.SendState(view, [(float)i]);
            // Sends go out in bursts of ten with 10 ms between them, 20 bursts in all.
            if (i % 10 == 9)
            {
                b.Pass(10);
            }
        }

        Assert.True(b.WaitUntil(() => bb.Calls("Step").Count == 200, 10_000), $"B got {bb.Calls("Step").Count} of 200");
        Assert.Equal(Enumerable.Range(0, 200), bb.Calls("Step").Select(c => c.Args[0].AsInt));
        // States may be lost, unlike calls, so only their order counts: 3, 7, 9 passes despite the
        // gaps, 9, 7 does not.
        var states = bb.All<StateEvent>().Select(s => s.Values[0].AsFloat).ToList();
        Assert.NotEmpty(states);
        Assert.Equal(states.Order(), states);

        var sa = (RoomSessionBase)a.Session;
        var sb = (RoomSessionBase)bb.Session;
        Assert.True(b.WaitUntil(() => sa.ClockSampleCount >= 30 && sb.ClockSampleCount >= 30, 20_000), $"samples A {sa.ClockSampleCount} B {sb.ClockSampleCount}, links {sa.LinkState}/{sb.LinkState}, rtt {sa.RoundTripMs}/{sb.RoundTripMs}");
        // A's clock is read on both sides of B's, and the midpoint cancels the time the reads
        // take: with A at 1000.0 and 1000.4, B must lie within 3 ms of 1000.2.
        var before = sa.ServerTimePrecise;
        var other = sb.ServerTimePrecise;
        var after = sa.ServerTimePrecise;
        Assert.True(Math.Abs((before + after) / 2 - other) <= 3.0, $"A {before:F2}..{after:F2}, B {other:F2}");
        Assert.Equal(SessionLinkState.Connected, bb.Session.LinkState);
        Assert.False(a.Has<PlayerLeftEvent>());
        if (b is LoopbackBackend { Relay: { } relay })
        {
            // The server merges what it sends a peer into few datagrams, so 5% loss is a handful of them.
            Assert.True(relay.Dropped > 0, "the relay lost no datagram");
        }
    }
}
