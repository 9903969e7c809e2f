/*
 * Turns socket events into calls on the room core. A request is checked against the total and
 * per-address limits; once connected, the peer gets an integer id, kept in its Tag, which names it
 * to the core for data and for the link's end. The core is called under _gate, and the drops it
 * decides wait in _pendingDrops until the handler has released the lock. Exceptions in the
 * connect, receive and disconnect handlers are counted and logged instead of reaching the library.
 */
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

        var address = request.RemoteEndPoint.Address;
        lock (_gate)
        {
            // One address may hold only so many links, so one host cannot take every place on the server.
            var held = _linksByAddress.GetValueOrDefault(address);
            if (held >= _options.Core.MaxLinksPerAddress)
            {
                _linkRefusals.Refused(address.ToString(), "links", $"link from {address} refused: it holds {held} links", _clock.Elapsed.TotalMilliseconds);
                request.Reject();
                return;
            }

            // A wrong key yields null, so only accepted links are counted. Counting here, before
            // the connected event, makes links still being set up use their address's share: with
            // a limit of 4, held 3 becomes 4 and the next request is refused.
            if (request.AcceptIfKey(_options.ConnectionKey) is { } peer)
            {
                _linksByAddress[address] = held + 1;
                _counted[peer] = address;
            }
        }
    }

    private void OnPeerConnected(NetPeer peer) => Guard(() =>
    {
        lock (_gate)
        {
            var id = ++_nextConnectionId;
            peer.Tag = id;
            _peers[id] = peer;
            _core.Connected(id, peer.Address.ToString());
        }
    });

    /// <summary>Called with the lock held when a peer's link ends, whichever side ended it.</summary>
    private void Uncount(NetPeer peer)
    {
        // Removing the peer's entry first makes a second call for the same link do nothing, so the
        // count falls once per link.
        if (_counted.Remove(peer, out var address))
        {
            var left = _linksByAddress.GetValueOrDefault(address) - 1;
            if (left > 0)
            {
                _linksByAddress[address] = left;
            }
            else
            {
                _linksByAddress.Remove(address);
            }
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => Guard(() =>
    {
        lock (_gate)
        {
            Uncount(peer);
        }

        // Without an id the peer never reached OnPeerConnected, so the core has nothing to end.
        if (peer.Tag is not int id)
        {
            return;
        }

        var farewell = info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 0 } data
            ? data.RawData.AsSpan(data.Position, data.AvailableBytes).ToArray()
            : [];
        lock (_gate)
        {
            // False when Transport.Drop already removed the id: the core decided that drop itself
            // and is not told again.
            if (_peers.Remove(id))
            {
                _core.Disconnected(id, farewell);
            }
        }
    });

    // The one event of every datagram: handled without a closure, so the handler itself allocates nothing.
    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            Receive(peer, reader, channel, method);
        }
        catch (Exception ex)
        {
            Unexpected(ex);
        }

        CarryOutDrops();
    }

    private void Receive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not int id)
        {
            return;
        }

        if (method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered)
        {
            AckLater(peer);
        }

        // Channel 1 counts as sequenced whatever the delivery method; elsewhere, anything but
        // ReliableOrdered counts as unreliable.
        var kind = channel == 1 ? PacketChannel.Sequenced : method == DeliveryMethod.ReliableOrdered ? PacketChannel.Ordered : PacketChannel.Unreliable;
        var arrived = _options.RelayLatency is null ? 0 : System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_gate)
        {
            // The lock keeps other sockets from moving these counters, so a changed sum means this
            // datagram was relayed: 47 before and 48 after records its arrival stamp.
            var relayed = _core.Stats.CallsRelayed + _core.Stats.StatesRelayed;
            _core.Receive(id, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), kind);
            if (arrived != 0 && _core.Stats.CallsRelayed + _core.Stats.StatesRelayed != relayed)
            {
                NoteRelay(peer, arrived);
            }

            // Posted work also runs here, so under traffic it need not wait for the next tick.
            while (_posted.TryDequeue(out var work))
            {
                work();
            }
        }
    }

    /// <summary>Runs one event; afterwards carries out the drops it decided.</summary>
    private void Guard(Action handle)
    {
        try
        {
            handle();
        }
        catch (Exception ex)
        {
            Unexpected(ex);
        }

        CarryOutDrops();
    }

    private void Unexpected(Exception ex)
    {
        Interlocked.Increment(ref _unexpectedErrors);
        Write("unexpected error: " + ex);
    }

    private void CarryOutDrops()
    {
        (NetPeer, byte[])[] drops;
        lock (_gate)
        {
            if (_pendingDrops.Count == 0)
            {
                return;
            }

            // Copied and cleared under the lock, so each drop is carried out once, and Disconnect
            // is called without holding it.
            drops = [.. _pendingDrops];
            _pendingDrops.Clear();
        }

        foreach (var (peer, farewell) in drops)
        {
            peer.Disconnect(farewell);
        }
    }
}
