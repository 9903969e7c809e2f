using System.Diagnostics;

namespace KickDuel.Bench.Net;

/// <summary>
/// Relay round trip (median and p99 per call, beside bare LiteNetLib in the same run) and one-way
/// calls per second through one room, all on loopback. Run with <c>Run()</c>.
/// </summary>
public static class NetLatencyReport
{
    public static void Run(int roundTrips = 20_000, int oneWayCalls = 300_000)
    {
        using var bare = new BareLiteNetRig();
        using var room = new RoomRelayRig();
        var warmup = Math.Max(1000, roundTrips / 10);

        // Interleave the three in blocks so drift in the machine's load hits them alike.
        var echo = new LatencyStats("bare LiteNetLib echo");
        var relay = new LatencyStats("bare LiteNetLib relay A-S-B-S-A");
        var call = new LatencyStats("room call, B answers");
        LatencyStats.Measure("warmup", warmup, 0, bare.Echo);
        LatencyStats.Measure("warmup", warmup, 0, bare.Relay);
        LatencyStats.Measure("warmup", warmup, 0, room.RoundTrip);
        for (var block = 0; block < 10; block++)
        {
            Merge(echo, LatencyStats.Measure(echo.Name, 0, roundTrips / 10, bare.Echo));
            Merge(relay, LatencyStats.Measure(relay.Name, 0, roundTrips / 10, bare.Relay));
            Merge(call, LatencyStats.Measure(call.Name, 0, roundTrips / 10, room.RoundTrip));
        }

        Console.WriteLine("Relay round trip on loopback (32-byte payload, reliable ordered):");
        Console.WriteLine("  " + echo);
        Console.WriteLine("  " + relay);
        Console.WriteLine("  " + call);
        Console.WriteLine($"  room call / bare relay: median {call.Median / relay.Median:F2}x, p99 {call.P99 / relay.P99:F2}x");
        Console.WriteLine($"  room call / bare echo:  median {call.Median / echo.Median:F2}x, p99 {call.P99 / echo.P99:F2}x");

        var before = room.BReceived;
        var watch = Stopwatch.StartNew();
        room.SendOneWay(oneWayCalls);
        if (!SpinWait.SpinUntil(() => room.BReceived - before >= oneWayCalls, 120_000))
        {
            Console.WriteLine($"  one-way: only {room.BReceived - before} of {oneWayCalls} arrived");
            return;
        }

        var seconds = watch.Elapsed.TotalSeconds;
        Console.WriteLine($"One-way calls through one room: {oneWayCalls} in {seconds:F2} s = {oneWayCalls / seconds:N0} calls/s");
    }

    private static void Merge(LatencyStats into, LatencyStats from) => into.AddAll(from);
}
