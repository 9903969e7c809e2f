using System.Diagnostics;
using KickDuel.Net.Client;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;
using KickDuel.RoomServer;
using KickDuel.RoomServer.Cluster;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>
/// Room servers in this process sharing one throw-away Redis, and socket clients for them. The directory's own
/// loop runs slowly here (<see cref="PeriodMs"/>): tests call <see cref="Round"/> to make the cluster see now.
/// </summary>
public sealed class ClusterRig : IDisposable
{
    private const int PeriodMs = 60_000;

    private readonly List<Device> _devices = [];
    private readonly List<(RoomServerHost Host, RedisRoomDirectory Directory)> _servers = [];

    public ClusterRig(int servers, Func<RoomCoreOptions, RoomCoreOptions>? core = null)
    {
        Redis = new RedisServer();
        try
        {
            Start(servers, core);
        }
        catch
        {
            // A rig that never reached its test is never disposed by it: its redis-server would outlive the run.
            Dispose();
            throw;
        }
    }

    private void Start(int servers, Func<RoomCoreOptions, RoomCoreOptions>? core)
    {
        for (var i = 0; i < servers; i++)
        {
            var directory = RedisRoomDirectory.Connect(new ClusterOptions
            {
                Redis = ClusterAddress.TryParse(Redis.Address, out _)!.Value,
                PeriodMs = PeriodMs,
                ConnectTimeoutMs = 2_000,
                Log = Logs.Add,
            });
            var options = new RoomCoreOptions { Directory = directory, RoomCodeFactory = directory.TakeCode, Log = Logs.Add };
            var host = new RoomServerHost(new RoomServerOptions { Core = core?.Invoke(options) ?? options, Log = Logs.Add });
            host.Start(0);
            directory.Start(list => host.Inspect(c =>
            {
                c.ListRooms(list);
                return 0;
            }), new ClusterAddress("127.0.0.1", host.Port));
            _servers.Add((host, directory));
        }

        Round();
    }

    public RedisServer Redis { get; }

    public System.Collections.Concurrent.ConcurrentBag<string> Logs { get; } = [];

    public RoomServerHost Server(int i) => _servers[i].Host;

    public RedisRoomDirectory Directory(int i) => _servers[i].Directory;

    public Device NewDevice(string name, int server)
    {
        var d = new Device(name, new NetRoomClient(new NetRoomClientOptions { Port = _servers[server].Host.Port, ConnectAttempts = 4, ConnectRetryMs = 200 }));
        _devices.Add(d);
        return d;
    }

    /// <summary>
    /// Every server writes its rooms, then every server reads the others': the directory is up to date. The
    /// devices are serviced meanwhile, as a game would be while its server talks to Redis.
    /// </summary>
    public void Round()
    {
        var rounds = Task.Run(async () =>
        {
            foreach (var pass in new[] { 1, 2 })
            {
                foreach (var (_, directory) in _servers)
                {
                    await directory.RoundAsync();
                }
            }
        });
        Assert.True(WaitUntil(() => rounds.IsCompleted, 30_000), "the directory rounds end");
        rounds.GetAwaiter().GetResult();
    }

    public bool WaitUntil(Func<bool> condition, double budgetMs = 5000)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            foreach (var d in _devices)
            {
                d.Pump();
            }

            if (condition())
            {
                return true;
            }

            if (watch.Elapsed.TotalMilliseconds >= budgetMs)
            {
                return false;
            }

            var signals = _devices.Select(d => ((NetRoomClient)d.Session).ArrivalSignal).ToArray();
            if (signals.Length > 0)
            {
                WaitHandle.WaitAny(signals, 5);
            }
            else
            {
                Thread.Sleep(5);
            }
        }
    }

    public void Dispose()
    {
        foreach (var d in _devices)
        {
            d.Session.Dispose();
        }

        foreach (var (host, directory) in _servers)
        {
            directory.Dispose();
            host.Dispose();
        }

        Redis.Dispose();
    }
}
