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
/// game loop would, polling its session and answering every "Ping" call with a "Pong"; for a sealed
/// round it sends its own sealed call for the round's key the moment A starts the round.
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
    private int _sealKey = -1;
    private volatile int _bSealRound = -1;
    private volatile int _bReleased = -1;
    private long _bSealTicks;

    public RoomRelayRig()
    {
        // Benchmarks push far past the per-client caps meant for players.
        var core = new RoomCoreOptions { MessagesPerSecond = 10_000_000, BytesPerSecond = 1e10 };
        // The relay latency is measured as in the standalone server, so its cost is in these figures.
        _server = new RoomServerHost(new RoomServerOptions { Core = core, RelayLatency = new KickDuel.RoomServer.Operations.RoomMetrics().ObserveRelay });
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

    /// <summary>Managed bytes the server's socket thread allocated so far.</summary>
    public long ServerAllocatedBytes => _server.SocketThreadAllocatedBytes;

    /// <summary>
    /// One sealed round: A and B each send a sealed call for the next key at once; returns when both have
    /// the release. <paramref name="completing"/> is the send-to-release time of the player whose call
    /// completed the key (the last entry of the release), <paramref name="aOnly"/> A's, whichever it was.
    /// </summary>
    public void SealedRound(out TimeSpan completing, out TimeSpan aOnly) => SealedRound(out completing, out aOnly, out _);

    public void SealedRound(out TimeSpan completing, out TimeSpan aOnly, out bool aCompleted)
    {
        var key = ++_sealKey;
        _bSealRound = key;
        var t0 = Stopwatch.GetTimestamp();
        _a.SendSealedCall(-1, "Pick", key, _args);
        _a.FlushOutgoing();
        var last = 0;
        var entries = 0;
        while (entries < 2)
        {
            while (_a.TryPoll(out var ev))
            {
                if (ev is CallEvent { SealedKey: { } k } call && k == key)
                {
                    entries++;
                    last = call.Sender.Id;
                }
            }

            if (entries < 2)
            {
                Thread.SpinWait(10);
            }
        }

        aOnly = Stopwatch.GetElapsedTime(t0);
        while (_bReleased != key)
        {
            Thread.SpinWait(10);
        }

        aCompleted = last == _a.LocalPlayer!.Id;
        completing = aCompleted ? aOnly : TimeSpan.FromTicks(Interlocked.Read(ref _bSealTicks));
        KeepServiced();
    }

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

    /// <summary>
    /// A sends one-way calls that B only counts. A device keeps at most 8,192 unacknowledged room messages
    /// (a pong acknowledges them, one every 250 ms), so when the session refuses a call A services its link
    /// until the next pong makes room.
    /// </summary>
    public void SendOneWay(int count)
    {
        for (var i = 0; i < count; i++)
        {
            while (!_a.SendCall(-1, "Count", RelayTarget.Others, _args, out _))
            {
                _a.Service();
                while (_a.TryPoll(out _))
                {
                }

                Thread.SpinWait(100);
            }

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
        var sealSent = -1;
        var sealSentAt = 0L;
        while (!_stop)
        {
            var any = false;
            var round = _bSealRound;
            if (round > sealSent)
            {
                sealSent = round;
                sealSentAt = Stopwatch.GetTimestamp();
                _b.SendSealedCall(-1, "Pick", round, _args);
                _b.FlushOutgoing();
            }

            while (_b.TryPoll(out var ev))
            {
                any = true;
                if (ev is CallEvent { SealedKey: { } key })
                {
                    if (key > _bReleased)
                    {
                        Interlocked.Exchange(ref _bSealTicks, Stopwatch.GetElapsedTime(sealSentAt).Ticks);
                        _bReleased = key;
                    }
                }
                else if (ev is CallEvent call)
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
