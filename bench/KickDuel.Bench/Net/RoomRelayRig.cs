using System.Diagnostics;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.RoomServer;

namespace KickDuel.Bench.Net;

/// <summary>
/// The real room server in-process and two socket clients in one room. B runs on its own thread as a
/// game loop would, polling its session and answering every "Ping" call with a "Pong".
/// </summary>
internal sealed class RoomRelayRig : IDisposable
{
    private readonly RoomServerHost _server;
    private readonly NetRoomClient _a;
    private readonly NetRoomClient _b;
    private readonly Thread _bLoop;
    private readonly CallArg[] _args = [0];
    private volatile bool _stop;
    private long _bReceived;
    private int _pollsSinceService;

    public RoomRelayRig()
    {
        // Benchmarks push far past the per-client caps meant for players.
        var core = new RoomCoreOptions { MessagesPerSecond = 10_000_000, BytesPerSecond = 1e10 };
        _server = new RoomServerHost(new RoomServerOptions { Core = core });
        _server.Start(0);
        _a = new NetRoomClient(new NetRoomClientOptions { Port = _server.Port });
        _b = new NetRoomClient(new NetRoomClientOptions { Port = _server.Port });
        Connect(_a);
        Connect(_b);
        _a.MakeRoom("bench", new RoomRules(2, 5000, 1000));
        Pump(_a, () => _a.IsInRoom);
        _b.JoinAnyRoom();
        Pump(_b, () => _b.IsInRoom);
        Pump(_a, () => _a.Players.Count == 2);
        _bLoop = new Thread(RunB) { IsBackground = true, Name = "bench B" };
        _bLoop.Start();
    }

    public long BReceived => Interlocked.Read(ref _bReceived);

    /// <summary>A calls "Ping" on B; B handles it and answers "Pong"; returns when A has the answer.</summary>
    public void RoundTrip()
    {
        _a.SendCall(-1, "Ping", RelayTarget.Others, _args, out _);
        _a.FlushOutgoing();
        while (true)
        {
            while (_a.TryPoll(out var ev))
            {
                if (ev is CallEvent { Name: "Pong" })
                {
                    KeepServiced();
                    return;
                }
            }

            Thread.SpinWait(10);
        }
    }

    /// <summary>A sends one-way calls that B only counts.</summary>
    public void SendOneWay(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _a.SendCall(-1, "Count", RelayTarget.Others, _args, out _);
            if (i % 64 == 63)
            {
                _a.FlushOutgoing();
            }
        }

        _a.FlushOutgoing();
        KeepServiced();
    }

    public void Dispose()
    {
        _stop = true;
        _bLoop.Join();
        _a.Dispose();
        _b.Dispose();
        _server.Dispose();
    }

    private void KeepServiced()
    {
        if (++_pollsSinceService >= 500)
        {
            _pollsSinceService = 0;
            _a.Service();
        }
    }

    private void RunB()
    {
        var serviced = Stopwatch.StartNew();
        while (!_stop)
        {
            var any = false;
            while (_b.TryPoll(out var ev))
            {
                any = true;
                if (ev is CallEvent call)
                {
                    Interlocked.Increment(ref _bReceived);
                    if (call.Name == "Ping")
                    {
                        _b.SendCall(-1, "Pong", RelayTarget.Others, call.Args, out _);
                        _b.FlushOutgoing();
                    }
                }
            }

            if (serviced.ElapsedMilliseconds >= 100)
            {
                _b.Service();
                serviced.Restart();
            }

            if (!any)
            {
                Thread.SpinWait(10);
            }
        }
    }

    private static void Connect(NetRoomClient c)
    {
        c.Connect(RoomCoreOptions.DefaultGameVersion, "bench", "bench");
        Pump(c, () => c.LinkState == SessionLinkState.Connected);
    }

    private static void Pump(IRoomSession s, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            s.Service();
            while (s.TryPoll(out _))
            {
            }

            if (watch.ElapsedMilliseconds > 5000)
            {
                throw new TimeoutException("room relay rig did not come up");
            }

            Thread.SpinWait(100);
        }
    }
}
