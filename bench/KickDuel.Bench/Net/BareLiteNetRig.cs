/*
 * Gives a floor for round-trip times by sending 32-byte packets over loopback between three
 * LiteNetLib managers, one server and two clients. The first payload byte picks the route: 1 makes
 * the server answer the sender, anything else makes it pass the packet to the other client. Client
 * B returns what it gets, so a relayed packet crosses the server twice. Echo and Relay both block
 * in Send until A's receive counter moves.
 */
using LiteNetLib;

namespace KickDuel.Bench.Net;

/// <summary>
/// Bare LiteNetLib, no room protocol: an echo (client, server, back) and a relay of the same shape as
/// a room call (A, server, B answers, server, A). Events on the library threads, sends flushed at once.
/// </summary>
internal sealed class BareLiteNetRig : IDisposable
{
    private readonly NetManager _server;
    private readonly NetManager _a;
    private readonly NetManager _b;
    private readonly NetPeer _aPeer;
    private readonly byte[] _payload = new byte[32];
    private NetPeer? _serverA;
    private NetPeer? _serverB;
    private long _received;

    public BareLiteNetRig()
    {
        var serverListener = new EventBasedNetListener();
        _server = new NetManager(serverListener) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5 };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey("bench");
        // Peers are told apart by connection order alone, so the constructor must not connect B
        // before the server has seen A.
        serverListener.PeerConnectedEvent += p =>
        {
            if (_serverA is null)
            {
                _serverA = p;
            }
            else
            {
                _serverB = p;
            }
        };
        serverListener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            // Peeks at the route byte without consuming it. B's answer still starts with 0, so the
            // same rule carries it back to A.
            var echo = reader.AvailableBytes > 0 && reader.RawData[reader.Position] == 1;
            var to = echo ? peer : peer == _serverA ? _serverB! : _serverA!;
            to.Send(data, method);
            // Wakes the library thread at once; otherwise the packet could wait for the next 5 ms
            // update and that wait would dominate the timing.
            _server.TriggerUpdate();
        };
        _server.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6None, 0);

        var aListener = new EventBasedNetListener();
        _a = new NetManager(aListener) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5 };
        aListener.NetworkReceiveEvent += (_, _, _, _) => Interlocked.Increment(ref _received);
        _a.Start();
        _aPeer = _a.Connect("127.0.0.1", _server.LocalPort, "bench")!;

        var bListener = new EventBasedNetListener();
        _b = new NetManager(bListener) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5 };
        bListener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            peer.Send(reader.GetRemainingBytesSpan(), method);
            _b.TriggerUpdate();
        };
        _b.Start();
        SpinUntil(() => _serverA is not null);
        _b.Connect("127.0.0.1", _server.LocalPort, "bench");
        SpinUntil(() => _serverB is not null && _aPeer.ConnectionState == ConnectionState.Connected);
    }

    /// <summary>A to the server and straight back.</summary>
    public void Echo() => Send(1);

    /// <summary>A to the server to B, B answers, server, A.</summary>
    public void Relay() => Send(0);

    public void Dispose()
    {
        _a.Stop();
        _b.Stop();
        _server.Stop();
    }

    private void Send(byte kind)
    {
        // The target is read before sending, so a very fast reply still counts. One call at a time
        // is assumed, since the payload buffer and the counter are shared.
        var target = Interlocked.Read(ref _received) + 1;
        _payload[0] = kind;
        _aPeer.Send(_payload, DeliveryMethod.ReliableOrdered);
        _a.TriggerUpdate();
        while (Interlocked.Read(ref _received) < target)
        {
            Thread.SpinWait(10);
        }
    }

    private static void SpinUntil(Func<bool> condition)
    {
        if (!SpinWait.SpinUntil(condition, 5000))
        {
            throw new TimeoutException("bare LiteNetLib rig did not connect");
        }
    }
}
