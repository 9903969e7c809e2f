using System.Diagnostics;

namespace KickDuel.Bench.Net;

/// <summary>
/// 1,000 two-player rooms, each player sending 20 calls/s and 20 state updates/s, against the room
/// server in its own process (so its CPU time and memory are its own). Loopback only, bounded in time.
/// </summary>
public static class RoomsLoadReport
{
    public static void Run(int rooms = 1000, int steadySeconds = 15, int clientThreads = 8, int listeners = 1)
    {
        var port = RoomServerProcess.FreeUdpPort();
        
        // Every load player comes from the loopback address, far over the per-address link limit.
        using var host = RoomServerProcess.Start(port, "--listeners", listeners.ToString(System.Globalization.CultureInfo.InvariantCulture), "--max-links-per-address", (rooms * 2).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var server = host.Process;
        Console.WriteLine($"server: {listeners} socket(s) on the port; load client: {clientThreads} threads");
        var players = new List<LoadPlayer>();
        var groups = Enumerable.Range(0, clientThreads).Select(i => new LatencyStats("relay " + i)).ToArray();
        var random = new Random(1);
        for (var i = 0; i < rooms * 2; i++)
        {
            players.Add(new LoadPlayer(i, master: i < rooms, groups[i % clientThreads], random.NextDouble() * 50));
        }

        var clock = Stopwatch.StartNew();
        var traffic = false;
        var running = true;
        var loopMs = new double[clientThreads];
        var threads = Enumerable.Range(0, clientThreads).Select(t => new Thread(() =>
        {
            var mine = players.Where((_, i) => i % clientThreads == t).ToList();
            var turns = 0L;
            var started = clock.Elapsed.TotalMilliseconds;
            while (Volatile.Read(ref running))
            {
                var now = clock.Elapsed.TotalMilliseconds;
                foreach (var p in mine)
                {
                    p.Turn(now, Volatile.Read(ref traffic));
                }

                turns++;
                loopMs[t] = (now - started) / turns;
            }
        }) { IsBackground = true, Name = "load " + t }).ToList();

        foreach (var p in players)
        {
            p.Start(port);
        }

        threads.ForEach(t => t.Start());
        try
        {
            Wait("masters in their rooms", () => players.Take(rooms).All(p => p.InRoom), 60);
            foreach (var p in players.Skip(rooms))
            {
                Wait("joiner welcomed", () => p.Welcomed, 30);
                p.JoinAny();
            }

            Wait("every player in a room with its object", () => players.All(p => p.InRoom && p.View != 0), 60);
            Console.WriteLine($"{rooms} rooms, {players.Count} players up after {clock.Elapsed.TotalSeconds:F1} s");
            server.Refresh();
            var idle0 = server.TotalProcessorTime;
            var idleWall = Stopwatch.StartNew();
            var udp0 = UdpInDatagrams();
            Thread.Sleep(2000);
            Console.WriteLine($"datagrams received on the machine while idle: {(UdpInDatagrams() - udp0) / idleWall.Elapsed.TotalSeconds:N0}/s");
            server.Refresh();
            Console.WriteLine($"server CPU with the links idle: {(server.TotalProcessorTime - idle0).TotalSeconds / idleWall.Elapsed.TotalSeconds * 100:F0}% of one core ({ThreadTicks(server.Id)})");
            Volatile.Write(ref traffic, true);
            Thread.Sleep(8000); // let the start-up burst drain before measuring (benchmark, not a test)
            foreach (var g in groups)
            {
                g.Clear();
            }

            server.Refresh();
            var cpu0 = server.TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            var sent0 = players.Sum(p => p.Sent);
            var received0 = players.Sum(p => p.Received);
            Thread.Sleep(steadySeconds * 1000);
            server.Refresh();
            var cpu = (server.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
            var sent = (players.Sum(p => p.Sent) - sent0) / wall.Elapsed.TotalSeconds;
            var received = (players.Sum(p => p.Received) - received0) / wall.Elapsed.TotalSeconds;
            var all = new LatencyStats("relay A-S-B one way");
            foreach (var g in groups)
            {
                all.AddAll(g);
            }

            Console.WriteLine($"steady {steadySeconds} s: client messages sent {sent:N0}/s, relayed messages received {received:N0}/s");
            Console.WriteLine($"server threads, CPU ticks so far: {ThreadTicks(server.Id)}");
            Console.WriteLine($"server CPU {cpu * 100:F0}% of one core; working set {server.WorkingSet64 / 1048576.0:F0} MiB, private {server.PrivateMemorySize64 / 1048576.0:F0} MiB");
            Console.WriteLine($"{all} (includes the load client's own loop, {loopMs.Average():F2} ms per turn over its players)");
            Console.WriteLine($"lost links: {players.Count(p => p.Lost is not null)}");
        }
        finally
        {
            Volatile.Write(ref running, false);
            threads.ForEach(t => t.Join());
            players.ForEach(p => p.Stop());
            if (!server.HasExited)
            {
                server.Kill();
            }
        }
    }

    private static void Wait(string what, Func<bool> condition, int seconds)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds)))
        {
            throw new TimeoutException("load: " + what);
        }
    }

    /// <summary>Busiest threads of a process by CPU ticks (Linux only; empty elsewhere).</summary>
    private static string ThreadTicks(int pid)
    {
        try
        {
            return string.Join(", ", Directory.GetDirectories($"/proc/{pid}/task")
                .Select(t => (Name: File.ReadAllText(Path.Combine(t, "comm")).Trim(), Stat: File.ReadAllText(Path.Combine(t, "stat"))))
                .Select(x => (x.Name, Ticks: x.Stat[(x.Stat.LastIndexOf(')') + 2)..].Split(' ') is var f ? long.Parse(f[11]) + long.Parse(f[12]) : 0))
                .GroupBy(x => x.Name).Select(g => (Name: g.Key, Ticks: g.Sum(x => x.Ticks))).OrderByDescending(x => x.Ticks).Take(5)
                .Select(x => $"{x.Name} {x.Ticks}"));
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    private static long UdpInDatagrams()
    {
        var lines = File.ReadAllLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        return lines.Length == 2 ? long.Parse(lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
    }
}
