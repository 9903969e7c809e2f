/*
 * Starts the built room server as separate processes on one shared Redis and judges the cluster
 * from outside, through Redis keys, server output and what connected clients see. One test kills a
 * server that holds a room, times how long its entries outlive it, then checks that later players
 * are placed on the survivors. The other test starts a single server with bad options and reads
 * its exit code and its one line of output. Server ids are rebuilt here from the ports, since both
 * the Redis keys and the log lines name a server by its id.
 */
using System.Diagnostics;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>Room server processes on one Redis: what an operator sees when one of them dies or is misconfigured.</summary>
public sealed class ClusterProcessTests
{
    private const string Version = RoomCoreOptions.DefaultGameVersion;

    /// <summary>The server's default expiry of its entries, and the period it renews and reads them.</summary>
    private const int ExpiryMs = 4_000;
    /// <summary>
    /// Sets the tolerance on the expiry check and the least time between two asks of a player who
    /// found no room.
    /// </summary>
    private const int PeriodMs = 500;

    /// <summary>
    /// An upper limit, not a delay: the waits given this value end as soon as the line appears or
    /// the process exits.
    /// </summary>
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_killed_servers_rooms_leave_the_directory_within_the_expiry_and_new_players_go_to_the_others()
    {
        // Declared before the servers so that it is disposed after them, because using variables
        // are released in reverse order.
        using var redis = new RedisServer();
        var (firstPort, secondPort, thirdPort) = (FreePort.Udp(), FreePort.Udp(), FreePort.Udp());
        var (firstId, secondId) = (Id(firstPort), Id(secondPort));
        using var first = RoomServer(firstPort, "--redis", redis.Address);
        using var second = RoomServer(secondPort, "--redis", redis.Address);
        using var third = RoomServer(thirdPort, "--redis", redis.Address);
        ServerProcess[] all = [first, second, third];
        Assert.All(all, p => Assert.True(p.WaitForLine("cluster on Redis", Start), p.Log));

        var devices = new List<Device>();
        // Each poll pumps every device made so far before testing the condition, so waiting on one
        // player also services the others.
        bool Until(Func<bool> condition, double ms) => SpinWait.SpinUntil(() =>
        {
            devices.ForEach(d => d.Pump());
            return condition();
        }, TimeSpan.FromMilliseconds(ms));
        // The device joins the list before it connects: Until pumps only listed devices, and the
        // finally block can then dispose it even when the connect assertion fails.
        Device Player(string name, int port)
        {
            var d = new Device(name, new NetRoomClient(new NetRoomClientOptions { Port = port }));
            devices.Add(d);
            Assert.True(d.Session.Connect(Version, name + "_x", name + "_x"));
            Assert.True(Until(() => d.Has<ConnectedEvent>(), 5000), $"{name} connects");
            return d;
        }

        try
        {
            var a = Player("A", firstPort);
            Assert.True(a.Session.JoinOrMakeRoom("room-a", new RoomRules(2, 5000, 1000)));
            Assert.True(Until(() => a.Has<RoomJoinedEvent>() && redis.Integer("HLEN", "kickduel:rooms:" + firstId) == 1, 5000), "A's room is in the directory");

            first.Kill();
            // Timing starts once Kill has returned. An entry renewed just before the kill can live
            // 4000 ms more, so the limit is 4000 + 500 = 4500 ms. The wait itself allows 6000 ms,
            // so a moderately late expiry fails on the range check, which reports the measured
            // time.
            var watch = Stopwatch.StartNew();
            Assert.True(
                Until(() => redis.Integer("EXISTS", "kickduel:rooms:" + firstId, "kickduel:server:" + firstId) == 0, ExpiryMs + 2000),
                "the dead server's entries expire");
            Assert.InRange(watch.ElapsedMilliseconds, 0, ExpiryMs + PeriodMs);
            Assert.True(second.WaitForLine($"server {firstId} left the directory (1 rooms)", TimeSpan.FromSeconds(3)), second.Log);
            Assert.True(third.WaitForLine($"server {firstId} left the directory (1 rooms)", TimeSpan.FromSeconds(3)), third.Log);

            // Nobody is sent to the dead server: a random join finds nothing, join-or-make places the player where it asked.
            var c = Player("C", secondPort);
            Assert.True(c.Session.JoinAnyRoom());
            Assert.True(Until(() => c.Has<RandomJoinFailedEvent>(), 5000), "C finds no room (the dead one is gone)");
            Assert.True(c.Session.JoinOrMakeRoom("room-c", new RoomRules(2, 5000, 1000)));
            Assert.True(Until(() => c.Has<RoomJoinedEvent>(), 5000));
            Assert.Equal(secondPort, ((NetRoomClient)c.Session).Port);

            // Once the third server has read C's room, its player is sent there.
            Assert.True(Until(() => redis.Integer("HLEN", "kickduel:rooms:" + secondId) == 1, 3000), second.Log);
            var d = Player("D", thirdPort);
            for (var ask = 0; ask < 10 && !d.Has<RoomJoinedEvent>(); ask++)
            {
                // Asked again as a player would after "no room found", at most once per directory period.
                var asked = Stopwatch.StartNew();
                // Clears the previous ask's failure, which would otherwise count as the answer to
                // this one.
                d.Events.RemoveAll(e => e is RandomJoinFailedEvent);
                Assert.True(d.Session.JoinAnyRoom());
                // A successful join ends the wait at once. A failure ends it only when 500 ms have
                // passed since the ask, which gives the third server time to read the directory
                // again.
                Assert.True(Until(() => d.Has<RoomJoinedEvent>() || (d.Has<RandomJoinFailedEvent>() && asked.ElapsedMilliseconds >= PeriodMs), 3000), string.Join("\n", d.Events));
            }

            Assert.True(Until(() => d.Has<RoomJoinedEvent>() && c.Has<PlayerEnteredEvent>(), 3000), "D meets C on the second server");
            Assert.Equal(secondPort, ((NetRoomClient)d.Session).Port);
            Assert.All(devices, p => Assert.False(p.Has<DisconnectedEvent>(), p.Name));
        }
        finally
        {
            devices.ForEach(d => d.Session.Dispose());
        }
    }

    /// <summary>
    /// Each case packs its command line into one string split at '|', so the third case becomes
    /// four arguments. The expected text is only a prefix, and whatever follows it on the line goes
    /// unchecked.
    /// </summary>
    [Theory]
    [InlineData("--redis|127.0.0.1:1", "error: --redis: cannot reach Redis at 127.0.0.1:1")]
    [InlineData("--redis|localhost", "error: --redis: \"localhost\" is not an address")]
    [InlineData("--redis|127.0.0.1:6379|--bind|0.0.0.0", "error: --advertise: needed with --bind 0.0.0.0")]
    [InlineData("--redis|127.0.0.1:6379|--advertise|0.0.0.0:5055", "error: --advertise: 0.0.0.0:5055 is an unspecified address")]
    [InlineData("--advertise|127.0.0.1:5055", "error: --advertise: needs --redis")]
    public void A_bad_cluster_option_is_one_line_naming_it_and_exit_2(string args, string line)
    {
        using var server = RoomServer(FreePort.Udp(), args.Split('|'));
        Assert.True(server.WaitForExit(Start), server.Log);
        Assert.Equal(2, server.ExitCode);
        Assert.StartsWith(line, server.Log, StringComparison.Ordinal);
        // A second output line would put a '\n' in the log, and the split would then give more
        // than one part.
        Assert.Single(server.Log.Split('\n'));
    }

    private static string Id(int port) => $"127.0.0.1:{port}";

    /// <summary>The built room server on <paramref name="port"/>.</summary>
    private static ServerProcess RoomServer(int port, params string[] args) =>
        // Several servers run at once: none takes the standalone's fixed HTTP port.
        new("KickDuel.RoomServer.dll", ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--http-port", "0", .. args]);
}
