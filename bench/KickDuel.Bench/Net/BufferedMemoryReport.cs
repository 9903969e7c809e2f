using System.Diagnostics;
using System.Runtime;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.RoomServer;

namespace KickDuel.Bench.Net;

/// <summary>
/// The buffered-call attack: links of one account make rooms with a ten-minute empty time-to-live, fill
/// them with buffered calls as fast as the rate limits let them, and leave them empty. Prints the server's
/// memory before, at the peak and after the attack's rooms have closed (in-process: the attacker's clients
/// are gone before the last figure).
/// </summary>
public static class BufferedMemoryReport
{
    public static void Run(int links = 20, int seconds = 30, int emptyTtlCapMs = 10_000, int packetPool = 20_000)
    {
        var options = new RoomCoreOptions { MaxEmptyRoomTtlMs = emptyTtlCapMs };
        using var server = new RoomServerHost(new RoomServerOptions { Core = options, DisconnectTimeoutMs = 5000, PacketPoolSize = packetPool });
        var port = server.Start(0);

        // The baseline is a warm server: a pair of players in a room, calls sent, every code path loaded.
        var pair = new[] { new NetRoomClient(new NetRoomClientOptions { Port = port }), new NetRoomClient(new NetRoomClientOptions { Port = port }) };
        pair[0].Connect(RoomCoreOptions.DefaultGameVersion, "anna_a1", "anna_a1");
        pair[1].Connect(RoomCoreOptions.DefaultGameVersion, "bert_b2", "bert_b2");
        Pump(pair, 2000, () => pair.All(p => p.LinkState == KickDuel.Net.Session.SessionLinkState.Connected));
        pair[0].MakeRoom("neighbours", new RoomRules(2, 1000, 1000));
        Pump(pair, 2000, () => pair[0].IsInRoom);
        pair[1].JoinAnyRoom();
        Pump(pair, 2000, () => pair[1].IsInRoom);
        for (var i = 0; i < 200; i++)
        {
            pair[i % 2].SendCall(-1, "Warm", RelayTarget.OthersBuffered, [new string('w', 1000)], out _);
            Pump(pair, 5, () => false);
        }

        var before = Measure();
        Console.WriteLine($"before: {before}");

        var clients = Enumerable.Range(0, links).Select(_ => new NetRoomClient(new NetRoomClientOptions { Port = port })).ToList();
        foreach (var c in clients)
        {
            c.Connect(RoomCoreOptions.DefaultGameVersion, "hoarder_attacker", "hoarder_attacker");
        }

        var payload = new CallArg[] { new string('m', 1000) };
        var rules = new RoomRules(2, 1000, RoomRules.MaxTtlMs);
        var sent = new int[links];
        var rooms = 0;
        var refused = 0;
        var peak = before;
        var peakBuffered = 0L;
        var clock = Stopwatch.StartNew();
        var lastSample = 0.0;
        var asked = new bool[links];
        var quietUntil = new double[links];
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            for (var i = 0; i < links; i++)
            {
                var c = clients[i];
                c.Service();
                while (c.TryPoll(out var ev))
                {
                    switch (ev)
                    {
                        case RoomJoinedEvent: rooms++; asked[i] = false; break;
                        case CreateRoomFailedEvent: refused++; asked[i] = false; quietUntil[i] = clock.Elapsed.TotalMilliseconds + 250; break;
                        case LeftRoomEvent: asked[i] = false; break;
                    }
                }

                if (c.LinkState != KickDuel.Net.Session.SessionLinkState.Connected || asked[i] || clock.Elapsed.TotalMilliseconds < quietUntil[i])
                {
                    continue;
                }

                if (!c.IsInRoom)
                {
                    asked[i] = c.MakeRoom($"hoard-{i}-{rooms}-{refused}-{clock.ElapsedTicks}", rules);
                }
                else if (sent[i]++ < 400)
                {
                    c.SendCall(-1, "Hoard", RelayTarget.AllBuffered, payload, out _);
                }
                else
                {
                    sent[i] = 0;
                    asked[i] = c.LeaveRoom();
                }
            }

            if (clock.Elapsed.TotalMilliseconds - lastSample > 1000)
            {
                lastSample = clock.Elapsed.TotalMilliseconds;
                var now = Measure(collect: false);
                peak = now.Heap > peak.Heap ? now : peak;
                peakBuffered = Math.Max(peakBuffered, server.Inspect(c => c.BufferedBytes));
            }

            Thread.Sleep(1); // paces the attacker under the rate limits (benchmark, not a test)
        }

        var stats = server.Inspect(c => (c.Stats.CallsRelayed, c.Stats.BufferRefused, c.Stats.RateLimited, c.RoomCount));
        Console.WriteLine($"attack: {links} links, {seconds} s, {rooms} rooms made, {refused} refused, {stats.CallsRelayed} calls relayed, {stats.BufferRefused} refused buffering, {stats.RateLimited} rate-limited");
        Console.WriteLine($"peak: {peak}, buffered bytes at most {peakBuffered:N0}");
        clients.ForEach(c => c.Dispose());

        var wait = Stopwatch.StartNew();
        while (server.Inspect(c => c.RoomCount) > 0 && wait.Elapsed.TotalMilliseconds < emptyTtlCapMs + 10_000)
        {
            Thread.Sleep(100);
        }

        Console.WriteLine($"rooms left after {wait.Elapsed.TotalSeconds:F1} s: {server.Inspect(c => c.RoomCount)}, connections {server.Inspect(c => c.ConnectionCount)}");
        Pump(pair, 500, () => false);
        var after = Measure();
        var ratio = (double)after.Heap / before.Heap;
        Console.WriteLine($"after: {after}");
        Console.WriteLine($"managed heap after / before: {ratio:P0} ({(Math.Abs(ratio - 1) <= 0.2 ? "within" : "outside")} 20 %)");
        Array.ForEach(pair, p => p.Dispose());
    }

    private static void Pump(NetRoomClient[] clients, int ms, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done() && watch.Elapsed.TotalMilliseconds < ms)
        {
            foreach (var c in clients)
            {
                c.Service();
                while (c.TryPoll(out _))
                {
                }
            }

            Thread.Sleep(1); // benchmark pacing
        }
    }

    private static Sample Measure(bool collect = true)
    {
        if (collect)
        {
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        }

        using var self = Process.GetCurrentProcess();
        return new Sample(GC.GetTotalMemory(false), self.WorkingSet64);
    }

    private readonly record struct Sample(long Heap, long WorkingSet)
    {
        public override string ToString() => $"managed heap {Heap / 1e6:F1} MB, working set {WorkingSet / 1e6:F1} MB";
    }
}
