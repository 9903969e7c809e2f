/*
 * Times two rigs, a bare LiteNetLib one and one with the real room server in-process, and prints
 * the comparison to the console. Both rigs are warmed up first, then ten blocks each run every
 * kind of round trip in turn and pool their samples. Server allocation comes from a running total
 * read before and after each room phase. The one-way flood goes last, so its traffic cannot
 * disturb the latency samples.
 */
using System.Diagnostics;

namespace KickDuel.Bench.Net;

/// <summary>
/// Relay round trip (median and p99 per call, beside bare LiteNetLib in the same run), the sealed round
/// trip, what the server's socket thread allocates per round, and one-way calls per second through one
/// room, all on loopback. Run with <c>Run()</c>.
/// </summary>
public static class NetLatencyReport
{
    public static void Run(int roundTrips = 20_000, int oneWayCalls = 300_000)
    {
        using var bare = new BareLiteNetRig();
        using var room = new RoomRelayRig();
        // A tenth of the round trips, but never under 1000: 20,000 gives 2,000, while 5,000 still
        // gives 1,000.
        var warmup = Math.Max(1000, roundTrips / 10);

        // Interleave the kinds in blocks so drift in the machine's load hits them alike.
        var echo = new LatencyStats("bare LiteNetLib echo");
        var relay = new LatencyStats("bare LiteNetLib relay A-S-B-S-A");
        var call = new LatencyStats("room call, B answers");
        var sealedLast = new LatencyStats("sealed, completing sender");
        var sealedA = new LatencyStats("sealed, A (either order)");
        LatencyStats.Measure("warmup", warmup, 0, bare.Echo);
        LatencyStats.Measure("warmup", warmup, 0, bare.Relay);
        LatencyStats.Measure("warmup", warmup, 0, room.RoundTrip);
        LatencyStats.Measure("warmup", warmup, 0, () => room.SealedRound(out _, out _));
        long callBytes = 0, sealedBytes = 0, aCompleted = 0;
        // Integer division drops the remainder: 20,000 round trips make ten blocks of 2,000, but
        // 25 make ten of 2, so 20 samples. The printed averages divide by the sample counts, not
        // by the argument.
        for (var block = 0; block < 10; block++)
        {
            echo.AddAll(LatencyStats.Measure(echo.Name, 0, roundTrips / 10, bare.Echo));
            relay.AddAll(LatencyStats.Measure(relay.Name, 0, roundTrips / 10, bare.Relay));
            var before = room.ServerAllocatedBytes;
            call.AddAll(LatencyStats.Measure(call.Name, 0, roundTrips / 10, room.RoundTrip));
            callBytes += room.ServerAllocatedBytes - before;
            // Read again so the sealed rounds are not charged for what the room calls above
            // allocated.
            before = room.ServerAllocatedBytes;
            for (var i = 0; i < roundTrips / 10; i++)
            {
                room.SealedRound(out var completing, out var a, out var aLast);
                aCompleted += aLast ? 1 : 0;
                sealedLast.Add(completing.TotalMilliseconds);
                sealedA.Add(a.TotalMilliseconds);
            }

            sealedBytes += room.ServerAllocatedBytes - before;
        }

        Console.WriteLine("Relay round trip on loopback (32-byte payload, reliable ordered):");
        Console.WriteLine("  " + echo);
        Console.WriteLine("  " + relay);
        Console.WriteLine("  " + call);
        Console.WriteLine("  " + sealedLast);
        Console.WriteLine("  " + sealedA);
        Console.WriteLine($"  room call / bare relay: median {call.Median / relay.Median:F2}x, p99 {call.P99 / relay.P99:F2}x");
        Console.WriteLine($"  room call / bare echo:  median {call.Median / echo.Median:F2}x, p99 {call.P99 / echo.P99:F2}x");
        Console.WriteLine($"  sealed (completing) / bare echo: median {sealedLast.Median / echo.Median:F2}x, p99 {sealedLast.P99 / echo.P99:F2}x");
        Console.WriteLine($"  sealed (A) / bare echo:          median {sealedA.Median / echo.Median:F2}x, p99 {sealedA.P99 / echo.P99:F2}x (A's call completed {aCompleted} of {sealedA.Count} keys)");
        Console.WriteLine($"  server socket thread allocated: {(double)callBytes / call.Count:F0} B per room call round trip (2 calls in, 2 out), "
            + $"{(double)sealedBytes / sealedLast.Count:F0} B per sealed round (2 sealed calls in, 2 releases out)");

        // B's counter already holds the pings of the round trips above, so arrivals are counted
        // from this baseline.
        var received = room.BReceived;
        var bytes = room.ServerAllocatedBytes;
        var watch = Stopwatch.StartNew();
        room.SendOneWay(oneWayCalls);
        // The two-minute limit starts only once SendOneWay has returned; the stopwatch started
        // before it, so the rate covers sending as well as the wait for B to count the last call.
        if (!SpinWait.SpinUntil(() => room.BReceived - received >= oneWayCalls, 120_000))
        {
            Console.WriteLine($"  one-way: only {room.BReceived - received} of {oneWayCalls} arrived");
            return;
        }

        var seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"One-way calls through one room: {oneWayCalls} in {seconds:F2} s = {oneWayCalls / seconds:N0} calls/s, "
            + $"server socket thread allocated {(double)(room.ServerAllocatedBytes - bytes) / oneWayCalls:F1} B per call");
    }
}
