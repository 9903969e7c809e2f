using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace KickDuel.Bench.Net;

/// <summary>
/// 1,000 two-player rooms, each player sending 20 calls/s and 20 state updates/s, against room servers in
/// their own processes (so their CPU time and memory are their own). One server by default; with several,
/// the players connect to them in turn and, on one Redis, join rooms wherever the cluster has them.
/// Loopback only, bounded in time.
/// </summary>
public static partial class RoomsLoadReport
{
    /// <param name="roomServers">
    /// The first this many servers get the rooms (their makers connect there); the joiners still connect to
    /// every server in turn, so on a cluster those of the others are redirected. All of them by default.
    /// </param>
    public static void Run(int rooms = 1000, int steadySeconds = 15, int clientThreads = 8, int listeners = 1, int servers = 1, bool clustered = true, int roomServers = 0)
    {
        clustered &= servers > 1;
        roomServers = roomServers is > 0 ? Math.Min(roomServers, servers) : servers;
        if (!clustered && roomServers < servers)
        {
            throw new ArgumentException("rooms on fewer servers than the joiners use need the cluster: without Redis those joiners find nothing", nameof(roomServers));
        }

        // The load's own threads spin, so the averages during the window include the run itself.
        var loadBefore = ProcStats.LoadAverage();

        // Every load player comes from the loopback address, far over the per-address link limit.
        using var cluster = LoadCluster.Start(
            servers,
            clustered,
            "--listeners", listeners.ToString(CultureInfo.InvariantCulture),
            "--max-links-per-address", (rooms * 2).ToString(CultureInfo.InvariantCulture));
        var hosts = cluster.Servers;
        Console.WriteLine($"server: {listeners} socket(s) on the port; load client: {clientThreads} threads");
        if (servers > 1)
        {
            Console.WriteLine(clustered
                ? $"{servers} servers on one Redis ({cluster.Redis!.Endpoint}), ports {string.Join(", ", hosts.Select(h => h.Port))}; rooms made on {roomServers} of them, joiners connect to all in turn and join anywhere"
                : $"{servers} independent servers (no Redis), ports {string.Join(", ", hosts.Select(h => h.Port))}; players connect to them in turn and join on their own server");
        }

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

        // Masters and joiners each in turn over their servers: spread evenly, every server has as many
        // joiners as open rooms, which on independent servers is what lets every joiner find one.
        for (var i = 0; i < players.Count; i++)
        {
            players[i].Start(hosts[i < rooms ? i % roomServers : (i - rooms) % servers].Port);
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
            var idle0 = hosts.Select(h => ProcStats.CpuSeconds(h.Process.Id)).ToArray();
            var idleWall = Stopwatch.StartNew();
            var udp0 = ProcStats.Udp();
            Thread.Sleep(2000);
            Console.WriteLine($"datagrams received on the machine while idle: {(ProcStats.Udp() - udp0).InDatagrams / idleWall.Elapsed.TotalSeconds:N0}/s");
            var idle = hosts.Select((h, i) => (ProcStats.CpuSeconds(h.Process.Id) - idle0[i]) / idleWall.Elapsed.TotalSeconds).ToArray();
            Console.WriteLine(servers == 1
                ? $"server CPU with the links idle: {idle[0] * 100:F0}% of one core ({ThreadTicks(hosts[0].Process.Id)})"
                : $"servers' CPU with the links idle: {string.Join(", ", idle.Select(c => $"{c * 100:F0}%"))} of one core");
            Volatile.Write(ref traffic, true);
            Thread.Sleep(8000); // let the start-up burst drain before measuring (benchmark, not a test)
            foreach (var g in groups)
            {
                g.Clear();
            }

            var load0 = ProcStats.LoadAverage();
            var cpu0 = hosts.Select(h => ProcStats.CpuSeconds(h.Process.Id)).ToArray();
            var redis0 = cluster.Redis is { } r0 ? ProcStats.CpuSeconds(r0.Process.Id) : 0;
            var self0 = ProcStats.CpuSeconds(Environment.ProcessId);
            var udpStart = ProcStats.Udp();
            var wall = Stopwatch.StartNew();
            var sent0 = players.Sum(p => p.Sent);
            var received0 = players.Sum(p => p.Received);
            Thread.Sleep(steadySeconds * 1000);
            var seconds = wall.Elapsed.TotalSeconds;
            var cpu = hosts.Select((h, i) => (ProcStats.CpuSeconds(h.Process.Id) - cpu0[i]) / seconds).ToArray();
            var redisCpu = cluster.Redis is { } r1 ? (ProcStats.CpuSeconds(r1.Process.Id) - redis0) / seconds : 0;
            var selfCpu = (ProcStats.CpuSeconds(Environment.ProcessId) - self0) / seconds;
            var udp = ProcStats.Udp() - udpStart;
            var sent = (players.Sum(p => p.Sent) - sent0) / seconds;
            var received = (players.Sum(p => p.Received) - received0) / seconds;
            var load1 = ProcStats.LoadAverage();
            var all = new LatencyStats("relay A-S-B one way");
            foreach (var g in groups)
            {
                all.AddAll(g);
            }

            Console.WriteLine($"steady {steadySeconds} s: client messages sent {sent:N0}/s, relayed messages received {received:N0}/s");
            if (servers == 1)
            {
                var server = hosts[0].Process;
                server.Refresh();
                Console.WriteLine($"server threads, CPU ticks so far: {ThreadTicks(server.Id)}");
                Console.WriteLine($"server CPU {cpu[0] * 100:F0}% of one core; working set {server.WorkingSet64 / 1048576.0:F0} MiB, private {server.PrivateMemorySize64 / 1048576.0:F0} MiB");
            }

            Console.WriteLine($"{all} (includes the load client's own loop, {loopMs.Average():F2} ms per turn over its players)");
            Console.WriteLine($"lost links: {players.Count(p => p.Lost is not null)}");
            Console.WriteLine(PerServer(hosts, players, cpu, rooms));
            Console.WriteLine(
                $"redis CPU {redisCpu * 100:F0}%, load client CPU {selfCpu * 100:F0}% of one core; load average {loadBefore} before the run, {load0} at the start of the window, {load1} at its end");
            Console.WriteLine(
                $"datagrams on the machine in the window: in {udp.InDatagrams / seconds:N0}/s, out {udp.OutDatagrams / seconds:N0}/s; " +
                $"UDP errors {udp.InErrors + udp.SendBufferErrors} (receive buffer full {udp.ReceiveBufferErrors}, send buffer full {udp.SendBufferErrors}); " +
                $"random joins refused and asked again {players.Sum(p => p.JoinRetries)}, redirects followed {players.Sum(p => p.Redirects)} ({players.Sum(p => p.RedirectsRefused)} refused there)");
        }
        finally
        {
            Volatile.Write(ref running, false);
            threads.ForEach(t => t.Join());
            players.ForEach(p => p.Stop());
        }
    }

    /// <summary>
    /// One line per server: its CPU over the window, the rooms and links it counts itself (its memory line),
    /// the load players connected to it and how many of them came there by a redirect, the rooms made there.
    /// </summary>
    private static string PerServer(IReadOnlyList<RoomServerProcess> hosts, List<LoadPlayer> players, double[] cpu, int rooms)
    {
        var lines = new List<string> { "server   port  CPU (% of a core)  rooms  links  players  came by redirect  rooms made there" };
        for (var i = 0; i < hosts.Count; i++)
        {
            var port = hosts[i].Port;
            var memory = hosts[i].AskMemory();
            var own = RoomsPattern().Match(memory) is { Success: true } r ? r.Groups[1].Value : "?";
            var links = LinksPattern().Match(memory) is { Success: true } l ? l.Groups[1].Value : "?";
            var here = players.Where(p => p.Port == port).ToList();
            lines.Add(string.Create(
                CultureInfo.InvariantCulture,
                $"{i + 1,6}  {port,5}  {cpu[i] * 100,16:F0}%  {own,5}  {links,5}  {here.Count,7}  {here.Count(p => p.HomePort != port),16}  {players.Take(rooms).Count(p => p.Port == port),16}"));
        }

        return string.Join(Environment.NewLine, lines);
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
                .Select(x => (x.Name, Ticks: x.Stat[(x.Stat.LastIndexOf(')') + 2)..].Split(' ') is var f ? long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture) : 0))
                .GroupBy(x => x.Name).Select(g => (Name: g.Key, Ticks: g.Sum(x => x.Ticks))).OrderByDescending(x => x.Ticks).Take(5)
                .Select(x => $"{x.Name} {x.Ticks}"));
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    [GeneratedRegex(@"rooms (\d+)")]
    private static partial Regex RoomsPattern();

    [GeneratedRegex(@"links (\d+)")]
    private static partial Regex LinksPattern();
}
