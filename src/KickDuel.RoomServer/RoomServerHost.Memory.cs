using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    private static readonly Func<long> HeapBytes = () => GC.GetTotalMemory(false);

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

    /// <summary>Called from the tick with the lock held; see <see cref="MemoryTrimPolicy"/>.</summary>
    private void CheckTrim(double now)
    {
        var rooms = _core.RoomCount;
        if (!_trimPolicy.Due(now, rooms, _core.ConnectionCount, HeapBytes) || Interlocked.Exchange(ref _trimming, 1) == 1)
        {
            return;
        }

        _core.TrimExcess();
        TrimHostTables();
        ThreadPool.UnsafeQueueUserWorkItem(_ => Trim(rooms), null);
    }

    /// <summary>The tables kept under the lock (each socket's ack set belongs to its own thread and stays).</summary>
    private void TrimHostTables()
    {
        _peers.TrimExcess();
        _linksByAddress.TrimExcess();
        _counted.TrimExcess();
        foreach (var set in _dirty)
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
