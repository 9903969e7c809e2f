/*
 * Checks how closely the server time worked out by two clients agrees, with each other and with
 * the server's own. The hub test steps through a virtual minute and keeps the worst difference,
 * while the loopback test waits for enough clock samples and compares single readings in real
 * time. The last test covers the time before a client has any sample.
 */
using KickDuel.Net.Hub;
using KickDuel.Net.Session;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Timing;

public sealed class ClockAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Hub_clients_with_40ms_plus_minus_10_one_way_agree_within_2ms(int seed)
    {
        using var b = new HubBackend(seed, new HubLinkOptions { LatencyMs = 40, JitterMs = 10 });
        var a = b.Connected("A");
        var c = b.Connected("C");
        var sa = (RoomSessionBase)a.Session;
        var sc = (RoomSessionBase)c.Session;
        var worst = 0.0;
        for (var t = 0; t < 60_000; t += 5)
        {
            b.Step();
            // The first 10 virtual seconds are left out so the clocks can settle; after that every
            // 5 ms step counts towards the worst case.
            if (t > 10_000)
            {
                worst = Math.Max(worst, Math.Abs(sa.ServerTimePrecise - sc.ServerTimePrecise));
            }
        }

        Assert.True(worst <= 2.0, $"seed {seed}: worst disagreement {worst:F3} ms");
        // Two clients could agree and still be wrong by the same amount, so A is also held against
        // the hub's own time.
        var truth = b.Hub.Core.ServerTimePrecise;
        Assert.InRange(sa.ServerTimePrecise - truth, -2, 2);
    }

    [Fact]
    public void Loopback_clients_agree_within_1ms()
    {
        using var b = new LoopbackBackend();
        var a = b.Connected("A");
        var c = b.Connected("C");
        var sa = (RoomSessionBase)a.Session;
        var sc = (RoomSessionBase)c.Session;
        Assert.True(b.WaitUntil(() => sa.ClockSampleCount >= 20 && sc.ClockSampleCount >= 20, 5000), "both clocks have samples");
        // Read A on both sides of C so the reading itself takes no time in the comparison.
        var before = sa.ServerTimePrecise;
        var tc = sc.ServerTimePrecise;
        var after = sa.ServerTimePrecise;
        Assert.True(Math.Abs((before + after) / 2 - tc) <= 1.0, $"A {before:F3}..{after:F3} C {tc:F3} (rtt {sa.ClockRoundTripMs:F3}/{sc.ClockRoundTripMs:F3})");
        // The server's time is read between two readings of A, so it must lie between them, give
        // or take 1 ms, however long the call to Inspect took.
        before = sa.ServerTimePrecise;
        var truth = b.Server.Inspect(core => core.ServerTimePrecise);
        after = sa.ServerTimePrecise;
        Assert.True(truth >= before - 1 && truth <= after + 1, $"server {truth:F3}, A {before:F3}..{after:F3}");
    }

    [Fact]
    public void Server_time_reads_zero_until_a_sample_arrived()
    {
        using var b = new HubBackend(5, new HubLinkOptions { LatencyMs = 40 });
        var d = b.NewDevice("A");
        d.Session.Connect(Steps.Version, "a", "1");
        // No step has run since Connect, so virtual time has stood still and no reply can have
        // come. Without a sample the whole-number time reads 0 and the precise one NaN, so callers
        // must test for each in its own way.
        Assert.Equal(0, d.Session.GetServerTime());
        Assert.True(double.IsNaN(d.Session.ServerTimePrecise));
        Assert.True(b.WaitUntil(() => d.Session.GetServerTime() != 0));
    }
}
