using System.Globalization;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>One line on the server's memory as the runtime sees it, with the rooms and links it holds.</summary>
    public string MemoryLine()
    {
        var info = GC.GetGCMemoryInfo();
        var (rooms, links, buffered) = Inspect(c => (c.RoomCount, c.ConnectionCount, c.BufferedBytes));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"memory: managed heap {GC.GetTotalMemory(false) / 1e6:F1} MB, committed at the last collection {info.TotalCommittedBytes / 1e6:F1} MB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}, rooms {rooms}, links {links}, buffered {buffered} B");
    }
}
