using System.Collections.Concurrent;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;
using LiteNetLib;

namespace KickDuel.RoomServer;

/// <summary>
/// The room server: the room core behind a LiteNetLib socket. Events are handled on the library's
/// threads under one lock; drops the core decides are carried out after the event, outside the lock.
/// Channel 0 is the reliable ordered room stream (and unreliable pings), channel 1 the sequenced state stream.
/// </summary>
public sealed partial class RoomServerHost : IDisposable
{
    private readonly RoomServerOptions _options;
    private readonly object _gate = new();
    private readonly EventBasedNetListener _listener = new();
    private readonly ServerNetManager[] _managers;
    private readonly RoomCore _core;
    private readonly Dictionary<int, NetPeer> _peers = [];
    private readonly List<(NetPeer Peer, byte[] Farewell)> _pendingDrops = [];
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly Dictionary<System.Net.IPAddress, int> _linksByAddress = [];
    private readonly Dictionary<NetPeer, System.Net.IPAddress> _counted = new(ReferenceEqualityComparer.Instance);
    private readonly RefusalLog _linkRefusals;
    private int _nextConnectionId;
    private long _unexpectedErrors;
    private readonly HashSet<NetPeer>[] _dirty;
    private readonly HashSet<NetPeer>[] _ackQueued;
    private readonly PriorityQueue<NetPeer, double>[] _acksDue;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private readonly long[] _allocatedOnLoop;
    private readonly Action _drainAndTick;
    private readonly MemoryTrimPolicy _trimPolicy;
    private Thread[] _loops = [];
    private volatile bool _running;

    public RoomServerHost(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        _core = new RoomCore(_options.Core, new Transport(this), SystemTimeSource.Instance);
        _linkRefusals = new RefusalLog(_options.Core.RefusalLogPeriodMs, Write);
        // Several sockets on one port (address reuse): the kernel spreads clients across them by source
        // address, each driven by its own thread; the room core stays under the one lock.
        _managers = [.. Enumerable.Range(0, Math.Max(1, _options.Listeners)).Select(_ => new ServerNetManager(_listener)
        {
            ChannelsCount = 2,
            AutoRecycle = true,
            DisconnectTimeout = _options.DisconnectTimeoutMs,
            PacketPoolSize = _options.PacketPoolSize,
            ReuseAddress = _options.Listeners > 1,
            IPv6Enabled = false,
            MaxPacketPerManualReceive = ReceiveBatch,
        })];
        _dirty = [.. _managers.Select(_ => new HashSet<NetPeer>(ReferenceEqualityComparer.Instance))];
        _ackQueued = [.. _managers.Select(_ => new HashSet<NetPeer>(ReferenceEqualityComparer.Instance))];
        _acksDue = [.. _managers.Select(_ => new PriorityQueue<NetPeer, double>())];
        _allocatedOnLoop = new long[_managers.Length];
        _trimPolicy = new MemoryTrimPolicy(_options.TrimPeriodMs, _options.TrimHeapBytes);
        MakeLatencyTables();
        _drainAndTick = DrainAndTick; // made once: the tick runs every 10 ms
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public int Port => _managers[0].LocalPort;

    public bool IsRunning => _managers[0].IsRunning;

    /// <summary>Connected peers on each socket sharing the port.</summary>
    public IReadOnlyList<int> PeersPerListener => [.. _managers.Select(m => m.ConnectedPeersCount)];

    private int ConnectedPeers
    {
        get
        {
            var n = 0;
            foreach (var m in _managers)
            {
                n += m.ConnectedPeersCount;
            }

            return n;
        }
    }

    /// <summary>Exceptions caught at the event boundary; a correct server keeps this at 0 under any input.</summary>
    public long UnexpectedErrors => Interlocked.Read(ref _unexpectedErrors);

    /// <summary>
    /// Managed bytes allocated so far on the socket threads (the library's receive and send paths and the
    /// handlers; benchmarks divide it by the datagrams they sent). Updated once per loop turn.
    /// </summary>
    public long SocketThreadAllocatedBytes
    {
        get
        {
            var n = 0L;
            for (var i = 0; i < _allocatedOnLoop.Length; i++)
            {
                n += Volatile.Read(ref _allocatedOnLoop[i]);
            }

            return n;
        }
    }

    /// <summary>Starts listening; port 0 picks a free one. Returns the port.</summary>
    public int Start(int port = RoomServerOptions.DefaultPort) =>
        TryStart(port) ? Port : throw new InvalidOperationException($"Room server could not listen on {_options.BindAddress}:{port}.");

    /// <summary>
    /// Starts listening unless the port is taken (for the embedded default: a second game window on
    /// the same machine finds the first one's server there and connects to it instead).
    /// </summary>
    public bool TryStart(int port = RoomServerOptions.DefaultPort)
    {
        var address = System.Net.IPAddress.Parse(_options.BindAddress);
        if (IsRunning || !_managers[0].StartInManualMode(address, System.Net.IPAddress.IPv6None, port))
        {
            return false;
        }

        foreach (var extra in _managers.Skip(1))
        {
            if (!extra.StartInManualMode(address, System.Net.IPAddress.IPv6None, Port))
            {
                Array.ForEach(_managers, m => m.Stop());
                return false;
            }
        }

        foreach (var m in _managers)
        {
            m.WidenReceiveBuffer(ReceiveBufferBytes);
        }

        _running = true;
        _loops = [.. _managers.Select((m, i) => new Thread(() => Loop(i)) { IsBackground = true, Name = "room socket " + i })];
        Array.ForEach(_loops, t => t.Start());
        Write($"listening on {_options.BindAddress}:{Port}");
        return true;
    }

    /// <summary>
    /// Stops the server. Every connected client is first told why in its link's farewell
    /// (<see cref="RoomServerOptions.ClosingReason"/>); its seat stays held, as for any lost link.
    /// </summary>
    public void Stop()
    {
        if (_running && !_loops.Contains(Thread.CurrentThread))
        {
            SayFarewell();
        }

        _running = false;
        foreach (var t in _loops)
        {
            if (t != Thread.CurrentThread)
            {
                t.Join();
            }
        }

        _loops = [];
        if (IsRunning)
        {
            Array.ForEach(_managers, m => m.Stop(true));
            Write("stopped");
        }
    }

    public void Dispose() => Stop();

    /// <summary>Reads core state under the server's lock (tests and benchmarks).</summary>
    public T Inspect<T>(Func<RoomCore, T> read)
    {
        lock (_gate)
        {
            return read(_core);
        }
    }

    private void DrainAndTick()
    {
        lock (_gate)
        {
            while (_posted.TryDequeue(out var work))
            {
                work();
            }

            _core.Tick();
            CheckTrim(_clock.Elapsed.TotalMilliseconds);
        }
    }

    private void Write(string line) => _options.Log?.Invoke("[RoomServer] " + LogText.Escape(line));
}
