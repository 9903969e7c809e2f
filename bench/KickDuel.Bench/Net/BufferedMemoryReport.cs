/*
 * Measures whether a room server process gives memory back after its rooms have filled with
 * buffered calls. A warmed-up pair of clients sets the baseline and stays in its room throughout,
 * while a second set of links loops through making a room, filling it and leaving it. All clients
 * are serviced by hand from this one thread, so each wait has to go through Pump or the main loop
 * to keep the links alive. Measure samples the server before, during and after, and the last line
 * compares the final resident size with the baseline.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;

namespace KickDuel.Bench.Net;

/// <summary>
/// The buffered-call attack against the room server in its own process: links of one account (or a few) make rooms
/// with a ten-minute empty time-to-live (cut by the server), fill them with buffered calls as fast as the
/// rate limits let them, and leave them empty. Prints the server's resident memory (/proc) and its own
/// memory line (SIGUSR1) before, at the peak and after the attack's rooms have closed.
/// </summary>
public static partial class BufferedMemoryReport
{
    public static void Run(int links = 20, int seconds = 30, int emptyTtlCapMs = 10_000, int idleSeconds = 10, int accounts = 1)
    {
        var port = RoomServerProcess.FreeUdpPort();
        using var server = RoomServerProcess.Start(port, "--max-empty-ttl", emptyTtlCapMs.ToString(CultureInfo.InvariantCulture));

        // The baseline is a warm server: a pair of players in a room, calls sent, every code path loaded.
        var pair = new[] { new NetRoomClient(new NetRoomClientOptions { Port = port }), new NetRoomClient(new NetRoomClientOptions { Port = port }) };
        pair[0].Connect(RoomCoreOptions.DefaultGameVersion, "anna_a1", "anna_a1");
        pair[1].Connect(RoomCoreOptions.DefaultGameVersion, "bert_b2", "bert_b2");
        Pump(pair, 2000, () => pair.All(p => p.LinkState == SessionLinkState.Connected));
        pair[0].MakeRoom("neighbours", new RoomRules(2, 1000, 1000));
        Pump(pair, 2000, () => pair[0].IsInRoom);
        pair[1].JoinAnyRoom();
        Pump(pair, 2000, () => pair[1].IsInRoom);
        // The two players take turns sending 200 buffered calls of 1000 characters, so the
        // baseline already includes a used call buffer.
        for (var i = 0; i < 200; i++)
        {
            pair[i % 2].SendCall(-1, "Warm", RelayTarget.OthersBuffered, [new string('w', 1000)], out _);
            Pump(pair, 5, () => false);
        }

        Pump(pair, 1000, () => false);
        var before = Measure(server);
        Console.WriteLine($"before: {before}");

        var clients = Enumerable.Range(0, links).Select(_ => new NetRoomClient(new NetRoomClientOptions { Port = port })).ToList();
        for (var i = 0; i < links; i++)
        {
            // Links share accounts by remainder: with 20 links and 4 accounts, links 0, 4, 8, 12
            // and 16 all sign in as hoarder_h0.
            var nick = $"hoarder_h{i % accounts}";
            clients[i].Connect(RoomCoreOptions.DefaultGameVersion, nick, nick);
        }

        var payload = new CallArg[] { new string('m', 1000) };
        // Asks for the longest empty time-to-live the rules allow; the server was started with a
        // lower cap by default, and the wait after the load is based on that cap.
        var rules = new RoomRules(2, 1000, RoomRules.MaxTtlMs);
        var sent = new int[links];
        var rooms = 0;
        var refused = 0;
        var calls = 0L;
        var peak = before;
        var clock = Stopwatch.StartNew();
        var lastSample = 0.0;
        // True while a make or leave request is unanswered. The link sends nothing more until the
        // matching event clears it, so requests do not pile up.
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
                        // A refused link pauses for 250 ms before it asks again.
                        case CreateRoomFailedEvent: refused++; asked[i] = false; quietUntil[i] = clock.Elapsed.TotalMilliseconds + 250; break;
                        case LeftRoomEvent: asked[i] = false; break;
                    }
                }

                if (c.LinkState != SessionLinkState.Connected || asked[i] || clock.Elapsed.TotalMilliseconds < quietUntil[i])
                {
                    continue;
                }

                if (!c.IsInRoom)
                {
                    // The counters and clock ticks make the name differ from those of rooms that
                    // are still waiting to close.
                    asked[i] = c.MakeRoom($"hoard-{i}-{rooms}-{refused}-{clock.ElapsedTicks}", rules);
                }
                else if (sent[i]++ < 400)
                {
                    calls += c.SendCall(-1, "Hoard", RelayTarget.AllBuffered, payload, out _) ? 1 : 0;
                }
                else
                {
                    // Reached after 400 send attempts in this room. Attempts that SendCall turned
                    // down count too, so a room may hold fewer than 400 calls.
                    sent[i] = 0;
                    asked[i] = c.LeaveRoom();
                }
            }

            // With a condition that is true at once, this is a single service pass without a
            // sleep, enough to keep the pair connected.
            Pump(pair, 0, () => true);
            if (clock.Elapsed.TotalMilliseconds - lastSample > 1000)
            {
                lastSample = clock.Elapsed.TotalMilliseconds;
                var now = Measure(server);
                // The peak is the sample with the largest resident size, taken about once a
                // second, so a shorter spike can be missed.
                peak = now.Rss > peak.Rss ? now : peak;
            }

            Thread.Sleep(1); // paces the attacker under the rate limits (benchmark, not a test)
        }

        Console.WriteLine($"attack: {links} links of {accounts} account(s), {seconds} s, {rooms} rooms made, {refused} refused, {calls} buffered calls sent");
        Console.WriteLine($"peak: {peak}");
        clients.ForEach(c => c.Dispose());

        var wait = Stopwatch.StartNew();
        var last = Measure(server);
        // The pair's own room stays open, hence 1 and not 0. The wait ends at the latest 20 s past
        // the cap, 30 s in all by default, and also if the room count could not be read and is -1.
        while (last.Rooms > 1 && wait.Elapsed.TotalMilliseconds < emptyTtlCapMs + 20_000)
        {
            Pump(pair, 500, () => false);
            last = Measure(server);
        }

        Console.WriteLine($"attack's rooms closed after {wait.Elapsed.TotalSeconds:F1} s: {last}");
        Pump(pair, idleSeconds * 1000, () => false);
        var after = Measure(server);
        // A baseline of 100 MB and a final 115 MB give 1.15, within the 20 % band; the band also
        // applies downwards, so 75 MB is outside.
        var ratio = (double)after.Rss / before.Rss;
        Console.WriteLine($"after {idleSeconds} s idle: {after}");
        Console.WriteLine($"resident after / before: {ratio:P0} ({(Math.Abs(ratio - 1) <= 0.2 ? "within" : "outside")} 20 %); managed heap {after.HeapMb / before.HeapMb:P0}");
        Array.ForEach(pair, p => p.Dispose());
    }

    /// <summary>
    /// Services the clients and discards their events until the condition holds or the time is up.
    /// It makes at least one pass, even for 0 ms, and returns the same way in both cases, so
    /// callers cannot tell a timeout from success.
    /// </summary>
    private static void Pump(NetRoomClient[] clients, int ms, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        do
        {
            foreach (var c in clients)
            {
                c.Service();
                while (c.TryPoll(out _))
                {
                }
            }

            if (done())
            {
                return;
            }

            Thread.Sleep(1); // benchmark pacing
        }
        while (watch.Elapsed.TotalMilliseconds < ms);
    }

    /// <summary>
    /// Combines the process's resident figures with numbers parsed from the server's own text line.
    /// If the wording does not match the patterns, the heap becomes NaN and the room count -1
    /// instead of an exception.
    /// </summary>
    private static Sample Measure(RoomServerProcess server)
    {
        var line = server.AskMemory();
        var (rss, anonymous, _) = server.Resident();
        var heap = HeapPattern().Match(line) is { Success: true } h ? double.Parse(h.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
        var rooms = RoomsPattern().Match(line) is { Success: true } r ? int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture) : -1;
        return new Sample(rss, anonymous, heap, rooms, line);
    }

    [GeneratedRegex(@"managed heap ([0-9.]+) MB")]
    private static partial Regex HeapPattern();

    [GeneratedRegex(@"rooms (\d+)")]
    private static partial Regex RoomsPattern();

    private readonly record struct Sample(long Rss, long Anonymous, double HeapMb, int Rooms, string Line)
    {
        public override string ToString() => $"resident {Rss / 1e6:F1} MB (anonymous {Anonymous / 1e6:F1} MB); server's {Line}";
    }
}
