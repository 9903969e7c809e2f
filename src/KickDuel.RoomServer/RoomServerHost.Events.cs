using KickDuel.Net.Protocol;
using LiteNetLib;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    private void OnConnectionRequest(ConnectionRequest request)
    {
        if (ConnectedPeers >= _options.MaxConnections)
        {
            request.Reject();
            return;
        }

        request.AcceptIfKey(_options.ConnectionKey);
    }

    private void OnPeerConnected(NetPeer peer) => Guard(() =>
    {
        lock (_gate)
        {
            var id = ++_nextConnectionId;
            peer.Tag = id;
            _peers[id] = peer;
            _core.Connected(id);
        }
    });

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => Guard(() =>
    {
        if (peer.Tag is not int id)
        {
            return;
        }

        var farewell = info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 0 } data
            ? data.RawData.AsSpan(data.Position, data.AvailableBytes).ToArray()
            : [];
        lock (_gate)
        {
            if (_peers.Remove(id))
            {
                _core.Disconnected(id, farewell);
            }
        }
    });

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) => Guard(() =>
    {
        if (peer.Tag is not int id)
        {
            return;
        }

        var kind = channel == 1 ? PacketChannel.Sequenced : method == DeliveryMethod.ReliableOrdered ? PacketChannel.Ordered : PacketChannel.Unreliable;
        lock (_gate)
        {
            _core.Receive(id, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), kind);
            while (_posted.TryDequeue(out var work))
            {
                work();
            }
        }
    });

    /// <summary>Runs one event; afterwards carries out the drops it decided and flushes the sends.</summary>
    private void Guard(Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception ex)
        {
            Interlocked.Increment(ref _unexpectedErrors);
            Write("unexpected error: " + ex);
        }

        (NetPeer, byte[])[] drops;
        lock (_gate)
        {
            if (_pendingDrops.Count == 0)
            {
                Flush();
                return;
            }

            drops = [.. _pendingDrops];
            _pendingDrops.Clear();
        }

        foreach (var (peer, farewell) in drops)
        {
            peer.Disconnect(farewell);
        }

        Flush();
    }

    /// <summary>
    /// Wakes the library's send pass at once while traffic is light. Each pass walks every peer, so a
    /// millisecond may spend only a budget of peer visits on early wake-ups; beyond it wake-ups are
    /// spaced by the gap and the periodic pass carries the rest. A few rooms get every send at once,
    /// many rooms a bounded pass count.
    /// </summary>
    private void Flush()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        bool wake;
        lock (_gate)
        {
            var bucket = now / TicksPerMs;
            if (bucket != _flushBucket)
            {
                _flushBucket = bucket;
                _flushesInBucket = 0;
            }

            var peers = Math.Max(1, ConnectedPeers);
            var eager = Math.Max(1, _options.WakeBudgetPeersPerMs / peers);
            var gap = Math.Max(_flushGapTicks, peers * _flushGapTicksPerPeer);
            wake = ++_flushesInBucket <= eager || now - _lastFlush >= gap;
            if (wake)
            {
                _lastFlush = now;
            }
        }

        if (wake)
        {
            foreach (var m in _managers)
            {
                m.TriggerUpdate();
            }
        }
    }
}
