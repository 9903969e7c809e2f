using System.Diagnostics;
using LiteNetLib;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>Per socket, the receipt stamps of the datagrams relayed since its last flush; touched only by its thread.</summary>
    private long[][] _relayArrivals = [];
    private int[] _relayCounts = [];
    private long _messagesSent;

    /// <summary>Datagrams handed to the library to send, all links (read under the lock).</summary>
    public long MessagesSent => Inspect(_ => _messagesSent);

    private void MakeLatencyTables()
    {
        // A turn reads at most one batch, so a batch's room is enough; any excess goes unmeasured, not unsent.
        _relayArrivals = [.. _managers.Select(_ => new long[ReceiveBatch])];
        _relayCounts = new int[_managers.Length];
    }

    /// <summary>Called on the sender's socket thread when its datagram was relayed.</summary>
    private void NoteRelay(NetPeer peer, long arrived)
    {
        var index = _managers.Length == 1 ? 0 : Array.IndexOf(_managers, peer.NetManager);
        if (index >= 0 && _relayCounts[index] < _relayArrivals[index].Length)
        {
            _relayArrivals[index][_relayCounts[index]++] = arrived;
        }
    }

    /// <summary>
    /// Right before the flush that hands the turn's relays to the socket. Observed before rather than
    /// after it, so a scrape that follows a relay's arrival at its receiver always counts it.
    /// </summary>
    private void ObserveRelays(int index)
    {
        var n = _relayCounts[index];
        if (n == 0 || _options.RelayLatency is not { } observe)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        var arrivals = _relayArrivals[index];
        for (var i = 0; i < n; i++)
        {
            observe((now - arrivals[i]) / (double)Stopwatch.Frequency);
        }

        _relayCounts[index] = 0;
    }
}
