/*
 * Carries a room session over one UDP link at a time. OpenLink starts the socket and a connection
 * attempt, and the hello goes out only once the connect callback arrives. From then on packets
 * leave through SendPacket, while the library's callbacks and a watchdog timer put everything that
 * happens into one inbox, tagged with the generation of its link. Whichever side ends a link
 * clears the current peer first and queues its own report where one is due, because the disconnect
 * callback ignores closes made locally.
 */
using System.Collections.Concurrent;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Timing;
using LiteNetLib;

namespace KickDuel.Net.Client;

/// <summary>
/// The room session over LiteNetLib. The library's threads only copy and timestamp arrivals into a queue
/// (the stamp taken at receipt is what the clock estimate needs); the owner turns them into state and
/// events in <see cref="RoomSessionBase.TryPoll"/>. Channel 0: reliable ordered room stream and unreliable
/// pings; channel 1: sequenced state stream.
/// </summary>
public sealed class NetRoomClient : RoomSessionBase
{
    private readonly NetRoomClientOptions _options;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly ConcurrentQueue<Inbound> _inbox = new();
    private readonly Timer _watchdog;
    /// <summary>
    /// Auto-reset, so several arrivals may collapse into one wake-up; a woken owner has to drain
    /// the inbox, not take a single item.
    /// </summary>
    private readonly AutoResetEvent _arrival = new(false);
    private volatile NetPeer? _peer;
    private volatile byte[]? _hello;
    /// <summary>
    /// Generation of the link opened last, for callbacks whose peer carries no tag yet.
    /// </summary>
    private volatile int _linkGeneration;
    private bool _disposed;
    private string _host;
    private int _port;

    public NetRoomClient(NetRoomClientOptions? options = null, ITimeSource? clock = null)
        : base(clock ?? SystemTimeSource.Instance, (options ?? new NetRoomClientOptions()).Session)
    {
        _options = options ?? new NetRoomClientOptions();
        _host = _options.Host;
        _port = _options.Port;
        // Unsynced events run the handlers directly on the library's threads, with no PollEvents
        // call. Two channels are needed because state goes out on channel 1.
        _manager = new NetManager(_listener)
        {
            UnsyncedEvents = true,
            ChannelsCount = 2,
            AutoRecycle = true,
            UpdateTime = 10,
            DisconnectTimeout = TimeoutFor(KeepAliveMs),
            PingInterval = PingIntervalFor(KeepAliveMs),
            MaxConnectAttempts = _options.ConnectAttempts,
            ReconnectDelay = _options.ConnectRetryMs,
        };
        _listener.PeerConnectedEvent += OnPeerConnected;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _watchdog = new Timer(_ => CheckKeepAlive(), null, 100, 100);
    }

    /// <summary>The server the next link goes to: the one of the options until a cluster redirects the session.</summary>
    public string Host => _host;

    public int Port => _port;

    /// <summary>Set whenever something arrives, so a waiting owner can block on it instead of spinning.</summary>
    public WaitHandle ArrivalSignal => _arrival;

    /// <summary>Drops the link without a word to the server, as a lost network would (tests).</summary>
    public void SimulateLinkLoss()
    {
        if (_peer is { } peer)
        {
            _peer = null;
            // Queued here because the forced disconnect comes back as DisconnectPeerCalled, which
            // OnPeerDisconnected drops.
            Enqueue(InboundKind.LinkDown, _linkGeneration, [], ConnectFailCause.Timeout, "The link was lost.");
            _manager.DisconnectPeerForce(peer);
        }
    }

    public override void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a second call returns at once and a late watchdog tick does nothing.
        // Disconnect precedes Stop because a stopped manager can no longer send.
        _disposed = true;
        Disconnect();
        _watchdog.Dispose();
        _manager.Stop(true);
    }

    protected override void OpenLink(byte[] hello)
    {
        if (!_manager.IsRunning && !_manager.Start())
        {
            // Uses Generation, since _linkGeneration still names the previous link at this point.
            Enqueue(InboundKind.LinkDown, Generation, [], ConnectFailCause.Unreachable, "No local socket could be opened.");
            return;
        }

        // Hello and generation are stored before Connect: the connect callback runs on another
        // thread and may fire before the peer is tagged below.
        _hello = hello;
        _linkGeneration = Generation;
        var peer = _manager.Connect(_host, _port, _options.ConnectionKey);
        if (peer is null)
        {
            Enqueue(InboundKind.LinkDown, Generation, [], ConnectFailCause.Unreachable, "The server could not be reached.");
            return;
        }

        peer.Tag = Generation;
        _peer = peer;
    }

    protected override bool RetargetLink(string host, int port)
    {
        // Only stores the target; a link already open stays as it is, and the next OpenLink goes
        // to the new address.
        _host = host;
        _port = port;
        return true;
    }

    protected override void CloseLink(byte[] farewell)
    {
        if (_peer is { } peer)
        {
            _peer = null;
            peer.Disconnect(farewell);
            // Wakes the library's thread so the farewell need not wait for the next 10 ms update.
            _manager.TriggerUpdate();
        }
    }

    protected override void SendPacket(ReadOnlySpan<byte> packet, PacketChannel channel)
    {
        // Without a connected peer the packet is dropped, not queued, even on the ordered channel.
        if (_peer is not { ConnectionState: ConnectionState.Connected } peer)
        {
            return;
        }

        switch (channel)
        {
            case PacketChannel.Ordered: peer.Send(packet, 0, DeliveryMethod.ReliableOrdered); break;
            case PacketChannel.Sequenced: peer.Send(packet, 1, DeliveryMethod.Sequenced); break;
            default: peer.Send(packet, 0, DeliveryMethod.Unreliable); break;
        }
    }

    protected override void Flush()
    {
        if (_manager.IsRunning)
        {
            _manager.TriggerUpdate();
        }
    }

    protected override void OnKeepAliveChanged(double keepAliveMs)
    {
        _manager.DisconnectTimeout = TimeoutFor(keepAliveMs);
        _manager.PingInterval = PingIntervalFor(keepAliveMs);
    }

    private protected override bool TryTakeInbound(out Inbound item) => _inbox.TryDequeue(out item);

    /// <summary>
    /// Held to at least 500 ms: a keep-alive of 200 gives a time-out of 500 and pings every 125 ms,
    /// while 10000 gives pings every 1000 ms, the upper limit.
    /// </summary>
    private static int TimeoutFor(double keepAliveMs) => (int)Math.Clamp(keepAliveMs, 500, int.MaxValue);

    // The library's own pings are what keep a quiet link from timing out, so they must come well inside the time-out.
    private static int PingIntervalFor(double keepAliveMs) => (int)Math.Clamp(TimeoutFor(keepAliveMs) / 4.0, 100, 1000);

    private void OnPeerConnected(NetPeer peer)
    {
        // A late connect of a superseded link must not send the current link's hello.
        if ((peer.Tag as int? ?? _linkGeneration) == _linkGeneration && _hello is { } hello)
        {
            peer.Send(hello, 0, DeliveryMethod.ReliableOrdered);
            _manager.TriggerUpdate();
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        var at = Clock.NowMs;
        var gen = peer.Tag as int? ?? _linkGeneration;
        // Copied because AutoRecycle takes the reader back once this handler returns.
        _inbox.Enqueue(new Inbound(InboundKind.Packet, gen, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes).ToArray(), at, ConnectFailCause.None, string.Empty));
        _arrival.Set();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (info.Reason == DisconnectReason.DisconnectPeerCalled)
        {
            return; // closed from this side, which already reported it
        }

        var gen = peer.Tag as int? ?? _linkGeneration;
        // Bytes the other side sent along with its disconnect travel with the report.
        var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.RawData.AsSpan(extra.Position, extra.AvailableBytes).ToArray() : [];
        var (cause, text) = info.Reason switch
        {
            DisconnectReason.ConnectionRejected => (ConnectFailCause.InvalidRequest, "The server refused the connection (key or capacity)."),
            DisconnectReason.ConnectionFailed => (ConnectFailCause.Unreachable, "The server could not be reached."),
            DisconnectReason.Timeout => (ConnectFailCause.Timeout, "The link timed out."),
            DisconnectReason.RemoteConnectionClose => (ConnectFailCause.ServerShutdown, "The server closed the link."),
            _ => (ConnectFailCause.Unreachable, "The link was lost: " + info.Reason),
        };
        Enqueue(InboundKind.LinkDown, gen, data, cause, text);
    }

    private void CheckKeepAlive()
    {
        // Library threads keep answering pings while the owner hangs, so the link time-out cannot
        // notice a stalled owner; this check does. It runs every 100 ms: with a keep-alive of
        // 10000 and the last service at 5000, the first tick past 15000 closes the link.
        if (!_disposed && _peer is { } peer && Clock.NowMs - LastServicedAt > KeepAliveMs)
        {
            _peer = null;
            Enqueue(InboundKind.LinkDown, _linkGeneration, [], ConnectFailCause.KeepAliveExpired, "The session was not serviced in time.");
            peer.Disconnect(MessageCodec.Encode(new ByeMessage(Leave: false)));
        }
    }

    private void Enqueue(InboundKind kind, int generation, byte[] data, ConnectFailCause cause, string text)
    {
        // Enqueue before Set, so a waiter that wakes finds the item already there.
        _inbox.Enqueue(new Inbound(kind, generation, data, Clock.NowMs, cause, text));
        _arrival.Set();
    }
}
