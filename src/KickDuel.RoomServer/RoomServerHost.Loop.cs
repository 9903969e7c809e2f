using System.Diagnostics;
using LiteNetLib;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>Datagrams read per turn before the peers they touched are flushed (bounds the added latency).</summary>
    private const int ReceiveBatch = 32;

    /// <summary>Longest wait for a datagram; also the delay of a send decided off this socket's thread.</summary>
    private const int WaitMicros = 1000;

    /// <summary>
    /// A peer that sent reliable data is flushed at the latest this long after, so its ack can ride
    /// with a relay to it (the sender resends after about 25 ms without an ack).
    /// </summary>
    private const double AckDelayMs = 10;

    /// <summary>Period of the room core's time-outs (seats, empty rooms).</summary>
    private const double TickMs = 10;

    /// <summary>Asked of the kernel, which caps it at net.core.rmem_max.</summary>
    private const int ReceiveBufferBytes = 8 << 20;

    /// <summary>
    /// One socket's thread: read a batch, handle it, flush just the peers it touched, flush peers whose
    /// ack is due, and every <see cref="RoomServerOptions.UpdateTimeMs"/> one pass over all peers
    /// (pings, time-outs, resends). The first socket's thread also runs the core's time-outs.
    /// </summary>
    private void Loop(int index)
    {
        var manager = _managers[index];
        var flushing = new List<NetPeer>();
        var lastPass = 0.0;
        var lastTick = 0.0;
        while (_running)
        {
            try
            {
                manager.WaitReadable(WaitMicros);
                manager.PollEvents();
                ObserveRelays(index);
                FlushDirty(index, flushing);
                var now = _clock.Elapsed.TotalMilliseconds;
                var acks = _acksDue[index];
                while (acks.TryPeek(out var peer, out var due) && due <= now)
                {
                    acks.Dequeue();
                    _ackQueued[index].Remove(peer);
                    ServerNetManager.Flush(peer);
                }

                if (index == 0 && now - lastTick >= TickMs)
                {
                    lastTick = now;
                    Guard(_drainAndTick);
                }

                if (now - lastPass >= _options.UpdateTimeMs)
                {
                    manager.ManualUpdate((float)(now - lastPass));
                    lastPass = now;
                }
            }
            catch (Exception ex)
            {
                Unexpected(ex);
            }

            Volatile.Write(ref _allocatedOnLoop[index], GC.GetAllocatedBytesForCurrentThread());
        }
    }

    /// <summary>Notes a peer that owes an ack. Called on its socket's thread.</summary>
    private void AckLater(NetPeer peer)
    {
        var index = _managers.Length == 1 ? 0 : Array.IndexOf(_managers, peer.NetManager);
        if (index >= 0 && _ackQueued[index].Add(peer))
        {
            _acksDue[index].Enqueue(peer, _clock.Elapsed.TotalMilliseconds + AckDelayMs);
        }
    }

    /// <summary>Notes a peer with something to send; its socket's thread flushes it. Called with the server lock held.</summary>
    private void MarkDirty(NetPeer peer)
    {
        var index = _managers.Length == 1 ? 0 : Array.IndexOf(_managers, peer.NetManager);
        if (index >= 0)
        {
            _dirty[index].Add(peer);
        }
    }

    private void FlushDirty(int index, List<NetPeer> flushing)
    {
        lock (_gate)
        {
            if (_dirty[index].Count == 0)
            {
                return;
            }

            flushing.AddRange(_dirty[index]);
            _dirty[index].Clear();
        }

        foreach (var peer in flushing)
        {
            ServerNetManager.Flush(peer);
        }

        flushing.Clear();
    }
}
