namespace KickDuel.RoomServer;

/// <summary>
/// When the room server does its idle trim. A quiet server allocates next to nothing, so the garbage of
/// closed rooms would wait for a collection that never comes. Once the rooms or the links have fallen to
/// half their peak since the last trim and both counts have held for <see cref="QuietMs"/> (the burst is
/// over, not halfway), one trim is due; never on a heap below the floor, at most once per period. A busy
/// server's counts change every few hundred milliseconds, so it never trims: its own allocations drive the GC.
/// </summary>
public sealed class MemoryTrimPolicy(double periodMs, long heapFloorBytes)
{
    /// <summary>How long the room and link counts must have held.</summary>
    public const double QuietMs = 2000;

    /// <summary>How often the heap is looked at once the counts are quiet.</summary>
    public const double CheckMs = 1000;

    private int _roomsPeak;
    private int _linksPeak;
    private int _lastRooms;
    private int _lastLinks;
    private double _changedAt;
    private double _lastCheck = double.NegativeInfinity;
    private double _lastTrim = double.NegativeInfinity;

    /// <summary>
    /// Called on every tick with the current counts; reads <paramref name="heapBytes"/> at most once per
    /// <see cref="CheckMs"/>. True when a trim is due now (the peaks start again from the current counts).
    /// </summary>
    public bool Due(double now, int rooms, int links, Func<long> heapBytes)
    {
        _roomsPeak = Math.Max(_roomsPeak, rooms);
        _linksPeak = Math.Max(_linksPeak, links);
        if (rooms != _lastRooms || links != _lastLinks)
        {
            (_lastRooms, _lastLinks, _changedAt) = (rooms, links, now);
        }

        if (periodMs <= 0 || now - _changedAt < QuietMs || now - _lastCheck < CheckMs || now - _lastTrim < periodMs)
        {
            return false;
        }

        _lastCheck = now;
        var fell = Fell(rooms, _roomsPeak) || Fell(links, _linksPeak);
        if (!fell || heapBytes() < heapFloorBytes)
        {
            return false;
        }

        (_lastTrim, _roomsPeak, _linksPeak) = (now, rooms, links);
        return true;
    }

    private static bool Fell(int count, int peak) => peak > 0 && count * 2 <= peak;
}
