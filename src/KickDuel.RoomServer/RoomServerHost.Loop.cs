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
    /// One socket's thread: read a batch, handle it, flush just the peers it touched, and every
    /// <see cref="RoomServerOptions.UpdateTimeMs"/> one pass over all peers (pings, time-outs, resends).
    /// </summary>
    private void Loop(int index)
    {
        var manager = _managers[index];
        var flushing = new List<NetPeer>();
        var clock = Stopwatch.StartNew();
        var lastPass = 0.0;
        while (_running)
        {
            try
            {
                manager.WaitReadable(WaitMicros);
                manager.PollEvents();
                FlushDirty(index, flushing);
                var now = clock.Elapsed.TotalMilliseconds;
                if (now - lastPass >= _options.UpdateTimeMs)
                {
                    manager.ManualUpdate((float)(now - lastPass));
                    lastPass = now;
                }
            }
            catch (Exception ex)
            {
                Interlocked.Increment(ref _unexpectedErrors);
                Write("unexpected error: " + ex);
            }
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
