using KickDuel.Net.Session;

namespace KickDuel.Net.Client;

/// <summary>Where the socket client connects and with which key.</summary>
public sealed class NetRoomClientOptions
{
    /// <summary>Default of the connection key setting; the server's default is the same value.</summary>
    public const string DefaultConnectionKey = "kickduel-room-1";

    public string Host { get; init; } = "127.0.0.1";

    public int Port { get; init; } = 5055;

    public string ConnectionKey { get; init; } = DefaultConnectionKey;

    /// <summary>Connection requests sent before the server counts as unreachable.</summary>
    public int ConnectAttempts { get; init; } = 10;

    /// <summary>Time between two connection requests; attempts x delay bounds how long a dead server takes to report.</summary>
    public int ConnectRetryMs { get; init; } = 300;

    public SessionOptions Session { get; init; } = new();
}
