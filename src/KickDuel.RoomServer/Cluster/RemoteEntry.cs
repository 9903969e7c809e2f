using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer.Cluster;

/// <summary>A joinable room of another server, with the seats this server has already sent players to.</summary>
internal sealed class RemoteEntry(RemoteRoom room, int freeSeats, long createdMs)
{
    private int _sent;

    public RemoteRoom Room { get; } = room;

    public long CreatedMs { get; } = createdMs;

    /// <summary>
    /// Counts one more player sent there; false once as many have gone as it had free seats when last read,
    /// so one stale listing does not draw a crowd into a room that has filled.
    /// </summary>
    public bool TryTakeSeat() => Interlocked.Increment(ref _sent) <= freeSeats;
}
