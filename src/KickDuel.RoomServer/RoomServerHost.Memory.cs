using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>How often the tick looks at the memory figures (two reads of counters; no per-message cost).</summary>
    private const double TrimCheckMs = 1000;

    /// <summary>The room and link counts must have held this long: a burst of closing rooms is over, not halfway.</summary>
    private const double TrimQuietMs = 2000;

    private int _roomsPeakSinceTrim;
    private int _linksPeakSinceTrim;
    private double _lastTrimCheck;
    private int _lastRooms;
    private int _lastLinks;
    private double _countsChangedAt;
    private double _lastTrim = double.NegativeInfinity;
    private int _trimming;

    /// <summary>Collections the idle trim has run (tests and the memory line).</summary>
    public int Trims { get; private set; }

    /// <summary>One line on the server's memory as the runtime sees it, with the rooms and links it holds.</summary>
    public string MemoryLine()
    {
        var info = GC.GetGCMemoryInfo();
        var (rooms, links, buffered) = Inspect(c => (c.RoomCount, c.ConnectionCount, c.BufferedBytes));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"memory: managed heap {GC.GetTotalMemory(false) / 1e6:F1} MB, committed at the last collection {info.TotalCommittedBytes / 1e6:F1} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, trims {Trims}, rooms {rooms}, links {links}, buffered {buffered} B, pooled datagrams {_managers.Sum(m => m.PoolCount)}");
    }

    /// <summary>
    /// Called from the tick with the lock held. A quiet server allocates next to nothing, so the garbage of
    /// closed rooms would wait for a collection that never comes. Once the rooms or the links have fallen to
    /// half their peak since the last trim and both counts have held for <see cref="TrimQuietMs"/> (the burst
    /// is over, not halfway), one compacting collection gives the memory back to the system. Never on a
    /// heap below <see cref="RoomServerOptions.TrimHeapBytes"/>, at most once per <see cref="RoomServerOptions.TrimPeriodMs"/>.
    /// </summary>
    private void CheckTrim(double now)
    {
        var rooms = _core.RoomCount;
        var links = _core.ConnectionCount;
        _roomsPeakSinceTrim = Math.Max(_roomsPeakSinceTrim, rooms);
        _linksPeakSinceTrim = Math.Max(_linksPeakSinceTrim, links);
        if (rooms != _lastRooms || links != _lastLinks)
        {
            (_lastRooms, _lastLinks, _countsChangedAt) = (rooms, links, now);
        }

        if (now - _countsChangedAt < TrimQuietMs || now - _lastTrimCheck < TrimCheckMs || _options.TrimPeriodMs <= 0 || now - _lastTrim < _options.TrimPeriodMs)
        {
            return;
        }

        _lastTrimCheck = now;
        var fell = rooms * 2 <= _roomsPeakSinceTrim && _roomsPeakSinceTrim > 0 || links * 2 <= _linksPeakSinceTrim && _linksPeakSinceTrim > 0;
        if (!fell || GC.GetTotalMemory(false) < _options.TrimHeapBytes || Interlocked.Exchange(ref _trimming, 1) == 1)
        {
            return;
        }

        _lastTrim = now;
        _roomsPeakSinceTrim = rooms;
        _linksPeakSinceTrim = links;
        _core.TrimExcess();
        TrimHostTables();
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(rooms), null);
    }

    private void TrimHostTables()
    {
        _peers.TrimExcess();
        _linksByAddress.TrimExcess();
        _counted.TrimExcess();
        foreach (var set in _dirty)
        {
            set.TrimExcess();
        }

        foreach (var set in _ackQueued)
        {
            set.TrimExcess();
        }
    }

    private void Trim(int rooms)
    {
        try
        {
            var before = GC.GetTotalMemory(false);
            var watch = Stopwatch.StartNew();
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;

            // Aggressive: compacting, and the freed regions go back to the system now rather than being kept for later growth.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            var after = GC.GetTotalMemory(false);
            Trims++;
            Write(string.Create(CultureInfo.InvariantCulture, $"memory trimmed with {rooms} rooms left: managed heap {before / 1e6:F1} -> {after / 1e6:F1} MB in {watch.Elapsed.TotalMilliseconds:F0} ms"));
        }
        finally
        {
            Volatile.Write(ref _trimming, 0);
        }
    }
}
