using KickDuel.Net.Rooms;

namespace KickDuel.RoomServer;

/// <summary>What the standalone program was asked for, from its command line, environment and options file.</summary>
public sealed class RoomServerSettings
{
    /// <summary>The HTTP port of the standalone program (beside the UDP default).</summary>
    public const int DefaultHttpPort = 5056;

    public bool Help { get; set; }

    public int Port { get; set; } = RoomServerOptions.DefaultPort;

    public string Bind { get; set; } = "127.0.0.1";

    public string Key { get; set; } = RoomServerOptions.DefaultConnectionKey;

    public List<string> Versions { get; } = [];

    public int Listeners { get; set; } = 1;

    public int MaxEmptyTtlMs { get; set; } = new RoomCoreOptions().MaxEmptyRoomTtlMs;

    public int MaxLinksPerAddress { get; set; } = new RoomCoreOptions().MaxLinksPerAddress;

    public double TrimPeriodMs { get; set; } = new RoomServerOptions().TrimPeriodMs;

    public string? PlatformUrl { get; set; }

    public string? AuthSecretFile { get; set; }

    /// <summary>Null: no HTTP listener; 0: any free port.</summary>
    public int? HttpPort { get; set; } = DefaultHttpPort;

    public bool JsonLogs { get; set; }

    public string? ConfigFile { get; set; }

    /// <summary>The Redis of the cluster's room directory; null: the server works alone.</summary>
    public string? Redis { get; set; }

    /// <summary>Where clients redirected here connect; null: the bind address and port.</summary>
    public string? Advertise { get; set; }
}
