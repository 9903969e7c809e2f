using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer;

/// <summary>Settings of the socket server around the room core.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Default of the connection key setting (not a secret: it only keeps strangers' traffic out).</summary>
    public const string DefaultConnectionKey = "kickduel-room-1";

    public const int DefaultPort = 5055;

    public string BindAddress { get; init; } = "127.0.0.1";

    public string ConnectionKey { get; init; } = DefaultConnectionKey;

    public int MaxConnections { get; init; } = 8192;

    /// <summary>A silent peer is declared lost after this long.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>
    /// Sockets sharing the port, each with its own receive and send threads (address reuse, so only for
    /// a standalone server: the embedded default keeps 1, so a second window finds the port taken).
    /// </summary>
    public int Listeners { get; init; } = 1;

    /// <summary>Period of the library's send pass when nothing wakes it.</summary>
    public int UpdateTimeMs { get; init; } = 2;

    /// <summary>Peer visits per millisecond that early wake-ups of the send pass may cost (at least one wake-up per ms).</summary>
    public int WakeBudgetPeersPerMs { get; init; } = 250;

    /// <summary>Least time between two early wake-ups of the send pass (each walks every peer).</summary>
    public double FlushGapMicros { get; init; } = 250;

    /// <summary>The gap grows with the peers a pass walks.</summary>
    public double FlushGapMicrosPerPeer { get; init; } = 0.1;

    public RoomCoreOptions Core { get; init; } = new();

    public Action<string>? Log { get; init; }
}
