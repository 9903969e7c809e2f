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

    /// <summary>
    /// Period of the pass over every peer (library pings, time-outs, resends). Sends do not wait for it:
    /// the peers a batch of datagrams touched are flushed right after the batch.
    /// </summary>
    public int UpdateTimeMs { get; init; } = 20;

    /// <summary>
    /// Datagram buffers the socket library keeps for reuse per socket. Each may hold a full datagram and they
    /// stay after the traffic that grew them, so this bounds what a burst leaves behind.
    /// </summary>
    public int PacketPoolSize { get; init; } = 20_000;

    /// <summary>
    /// Shortest time between two idle trims (<see cref="MemoryTrimPolicy"/>: one compacting collection once
    /// the rooms or links have fallen to half their peak); 0 turns the trim off. A trim pauses the server
    /// for 10-20 ms.
    /// </summary>
    public double TrimPeriodMs { get; init; } = 5_000;

    /// <summary>Managed heap (garbage included) below which no trim is worth its pause.</summary>
    public long TrimHeapBytes { get; init; } = 4 << 20;

    /// <summary>What clients are told when the server stops; their devices show it.</summary>
    public string ClosingReason { get; init; } = "The server is restarting";

    /// <summary>Longest wait at the stop for the clients to acknowledge their farewell.</summary>
    public int FarewellTimeoutMs { get; init; } = 1000;

    /// <summary>
    /// Takes each relay's latency in seconds, from its datagram's receipt to the flush that hands the relay
    /// to the socket; called on the socket threads, so it must be cheap and allocate nothing. Null: not measured.
    /// </summary>
    public Action<double>? RelayLatency { get; init; }

    public RoomCoreOptions Core { get; init; } = new();

    public Action<string>? Log { get; init; }
}
