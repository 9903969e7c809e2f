using System.Diagnostics;
using KickDuel.Net.Client;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using LiteNetLib;

namespace KickDuel.Bench.Net;

/// <summary>
/// A light load client: one manual-mode LiteNetLib manager (no threads of its own) speaking the room
/// protocol through the real codec. Calls carry the send time so the receiver can time the relay. Room
/// messages go numbered, and a ping every 250 ms acknowledges the room stream, as the game's client does.
/// A random join that a cluster answers with a redirect is followed as the game's session does: the same
/// hello to the other server, then a join of the named room there.
/// </summary>
internal sealed class LoadPlayer
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly PacketWriter _w = new();
    private readonly int _index;
    private readonly bool _master;
    private readonly LatencyStats _latency;
    private NetPeer? _peer;
    private double _nextSendAt;
    private double _lastUpdateAt;
    private bool _sentThisTurn;
    private uint _sentSeq;
    private uint _stream;
    private uint _applied;
    private double _nextPingAt;
    private bool _joinRefused;
    private string? _redirectedRoom;
    private bool _redirectedThisJoin;
    private double _joinAgainAt = double.PositiveInfinity;

    public LoadPlayer(int index, bool master, LatencyStats latency, double firstSendAt)
    {
        _index = index;
        _master = master;
        _latency = latency;
        _nextSendAt = firstSendAt;
        _manager = new NetManager(_listener) { ChannelsCount = 2, AutoRecycle = true, DisconnectTimeout = 15_000 };
        _listener.PeerConnectedEvent += OnConnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += (peer, info) =>
        {
            // The link left for a redirect closes after the new one is asked for; only the current one counts.
            if (peer == _peer)
            {
                Lost = info.Reason.ToString();
            }
        };
    }

    public bool Welcomed { get; private set; }

    public bool InRoom { get; private set; }

    public int View { get; private set; }

    public string? Lost { get; private set; }

    public long Sent { get; private set; }

    public long Received { get; private set; }

    /// <summary>The port of the server this player is connected to (its own, or where a redirect sent it).</summary>
    public int Port { get; private set; }

    /// <summary>The port of the server this player first connected to.</summary>
    public int HomePort { get; private set; }

    /// <summary>Random joins refused (no open room seen yet, or the room went) and asked again.</summary>
    public int JoinRetries { get; private set; }

    /// <summary>Redirects followed (one at most per join; a second one for the same join counts as a refusal).</summary>
    public int Redirects { get; private set; }

    /// <summary>Redirected joins the other server refused (the room filled or went before the player got there).</summary>
    public int RedirectsRefused { get; private set; }

    public void Start(int port)
    {
        Port = port;
        HomePort = port;
        _manager.StartInManualMode(0);
        _peer = _manager.Connect("127.0.0.1", port, NetRoomClientOptions.DefaultConnectionKey);
    }

    public void JoinAny()
    {
        _joinAgainAt = double.PositiveInfinity;
        _redirectedThisJoin = false;
        Send(JoinAnyMessage.Instance);
    }

    /// <summary>One turn of this player's loop: receive, send what is due, flush.</summary>
    public void Turn(double nowMs, bool traffic)
    {
        _manager.PollEvents();
        if (_joinRefused)
        {
            // The server (or the cluster's directory) has not seen every open room yet: ask again shortly.
            _joinRefused = false;
            _joinAgainAt = nowMs + 100;
        }
        else if (nowMs >= _joinAgainAt)
        {
            JoinAny();
        }

        if (!traffic || nowMs - _nextSendAt > 50)
        {
            // Keep the phase but never catch up on missed sends: a backlog sent at once is a burst the
            // room would never see from a device, and it would be the burst that gets measured.
            _nextSendAt += Math.Floor((nowMs - _nextSendAt) / 50) * 50;
        }

        if (traffic && View != 0 && nowMs >= _nextSendAt)
        {
            _nextSendAt += 50; // 20 calls and 20 state updates per second
            var ticks = Stopwatch.GetTimestamp();
            _w.Reset();
            _w.WriteByte((byte)MessageTag.NumberedUp);
            _w.WriteVarUInt(++_sentSeq);
            CallRequestMessage.Write(_w, -1, "LoadRPC", RelayTarget.Others, [(int)(ticks >> 32), (int)ticks]);
            _peer!.Send(_w.Span, 0, DeliveryMethod.ReliableOrdered);
            _w.Reset();
            StateRequestMessage.Write(_w, View, [new Vec3((float)nowMs, 1, 2), 0.5f]);
            _peer.Send(_w.Span, 1, DeliveryMethod.Sequenced);
            Sent += 2;
            _sentThisTurn = true;
        }

        if (InRoom && nowMs >= _nextPingAt)
        {
            _nextPingAt = nowMs + 250;
            _w.Reset();
            PingMessage.Write(_w, nowMs, _stream, _applied);
            _peer!.Send(_w.Span, 0, DeliveryMethod.Unreliable);
        }

        // Like the game's client: the library's pass runs every 10 ms and right after a send, so an
        // ack rides with the device's own data when there is some, and waits at most 10 ms otherwise.
        if (_sentThisTurn || nowMs - _lastUpdateAt >= 10)
        {
            _manager.ManualUpdate((float)(nowMs - _lastUpdateAt));
            _lastUpdateAt = nowMs;
            _sentThisTurn = false;
        }
    }

    public void Stop() => _manager.Stop(false);

    private void OnConnected(NetPeer peer) =>
        Send(new HelloMessage(WireLimits.ProtocolVersion, RoomCoreOptions.DefaultGameVersion, "load_" + _index, _index.ToString(System.Globalization.CultureInfo.InvariantCulture), null));

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!MessageCodec.TryReadServer(reader.GetRemainingBytesSpan(), out var seq, out var msg))
        {
            return;
        }

        _applied = Math.Max(_applied, seq);
        switch (msg)
        {
            case WelcomeMessage when _redirectedRoom is { } room:
                _redirectedRoom = null;
                Send(new JoinRoomMessage(room));
                break;
            case WelcomeMessage:
                Welcomed = true;
                if (_master)
                {
                    Send(new MakeRoomMessage("load-" + _index, new RoomRules(2, 5000, 1000)));
                }

                break;
            case RoomJoinedMessage joined:
                InRoom = true;
                _stream = joined.Stream;
                _applied = joined.StreamSeq;
                _sentSeq = joined.Applied;
                if (_master)
                {
                    View = -1;
                }
                else
                {
                    Send(new SpawnRequestMessage(1, "LoadPlayer", Vec3.Zero, Vec3.Zero, 0));
                }

                break;
            case SpawnedMessage spawned when !_master && spawned.RequestId == 1 && View == 0:
                View = spawned.SpawnId;
                break;
            case RelayedCallMessage call when call.Args.Count == 2:
                var sent = ((long)call.Args[0].AsInt << 32) | (uint)call.Args[1].AsInt;
                _latency.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                Received++;
                break;
            case RelayedStateMessage:
                Received++;
                break;
            case RedirectMessage redirect when !_master && !InRoom:
                Follow(peer, redirect);
                break;
            case JoinFailedMessage { Operation: JoinOperation.JoinAny }:
                RedirectsRefused += _redirectedThisJoin ? 1 : 0;
                JoinRetries++;
                _joinRefused = true;
                break;
        }
    }

    private void Follow(NetPeer from, RedirectMessage redirect)
    {
        // A second redirect for one join: the directory is going round in circles; ask again from here.
        if (from != _peer || redirect.Room.Length == 0 || _redirectedThisJoin)
        {
            _joinRefused = true;
            return;
        }

        _redirectedThisJoin = true;
        Redirects++;
        _redirectedRoom = redirect.Room;
        Port = redirect.Port;
        _peer = _manager.Connect(redirect.Host, redirect.Port, NetRoomClientOptions.DefaultConnectionKey);
        _w.Reset();
        new ByeMessage(Leave: false).WriteTo(_w);
        from.Disconnect(_w.ToArray());
    }

    private void Send(ClientMessage message)
    {
        _w.Reset();
        message.WriteTo(_w);
        if (MessageCodec.IsNumbered((MessageTag)_w.Span[0]))
        {
            var inner = _w.ToArray();
            _w.Reset();
            _w.WriteByte((byte)MessageTag.NumberedUp);
            _w.WriteVarUInt(++_sentSeq);
            _w.WriteBytes(inner);
        }

        _peer?.Send(_w.Span, 0, DeliveryMethod.ReliableOrdered);
        _sentThisTurn = true;
    }
}
