using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer.Cluster;

/// <summary>The other servers' rooms as one read of Redis found them; never changed once made.</summary>
internal sealed class DirectorySnapshot
{
    public static readonly DirectorySnapshot Empty = new();

    /// <summary>Joinable rooms by game version, oldest first.</summary>
    public Dictionary<string, RemoteEntry[]> OpenByVersion { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, RemoteRoom> ByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, RemoteRoom> ByCode { get; } = new(StringComparer.Ordinal);

    /// <summary>Rooms listed per live server, this one included.</summary>
    public Dictionary<string, int> RoomsPerServer { get; } = new(StringComparer.Ordinal);
}
