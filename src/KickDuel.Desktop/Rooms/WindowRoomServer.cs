using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Boot;
using KickDuel.Net.Client;
using KickDuel.Net.Referees;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.RoomServer;
using LiteNetLib;

namespace KickDuel.Desktop.Rooms;

/// <summary>
/// The room server a playing window talks to: a standalone one when configured, else one started in
/// this process on the loopback port, else (the port is taken: another window got there first) that
/// window's. Makes the game's socket sessions for it and, at dispose, closes them and stops its own server.
/// </summary>
internal sealed class WindowRoomServer : IDisposable
{
    private const string Loopback = "127.0.0.1";

    // The log lines keep the name they had before the type was renamed: players' notes and the README quote them.
    private const string LogSource = "RoomLink";

    private static readonly NetLibraryLog s_netLog = new();

    private readonly RoomServerHost? _server;
    private readonly PlatformAuthVerifier? _verifier;
    private readonly PlatformRefereeSink? _sink;
    private readonly string _key;
    private readonly List<NetRoomClient> _sessions = [];

    private WindowRoomServer(string host, int port, string key, RoomServerHost? server, PlatformAuthVerifier? verifier = null, PlatformRefereeSink? sink = null)
    {
        Host = host;
        Port = port;
        _key = key;
        _server = server;
        _verifier = verifier;
        _sink = sink;
    }

    public string Host { get; }

    /// <summary>The server as a player is shown it: host and port.</summary>
    public string Address => Host.Contains(':', StringComparison.Ordinal) ? $"[{Host}]:{Port}" : $"{Host}:{Port}";

    public int Port { get; }

    /// <summary>True when this process runs the server (the first window).</summary>
    public bool StartedHere => _server is not null;

    /// <param name="verifier">Checks each player's access token with the platform server; null lets any token in (tests only).</param>
    /// <param name="sink">Takes the referees' results to the platform server; null: matches are not refereed.</param>
    /// <param name="pairingSecret">Signs the staked rooms' pair tickets (the platform's room secret); used only with a verifier.</param>
    /// <param name="origin">Where the log says a server started here runs ("started in this window").</param>
    public static WindowRoomServer Open(DesktopOptions options, PlatformAuthVerifier? verifier = null, PlatformRefereeSink? sink = null, string? pairingSecret = null, string origin = "started in this window")
    {
        NetDebug.Logger = s_netLog;
        var key = options.RoomKey ?? RoomServerOptions.DefaultConnectionKey;
        if (options.RoomServer is { } configured)
        {
            Log.Info(LogSource, $"room server {configured} (standalone)");
            verifier?.Dispose();
            sink?.Dispose();
            return new WindowRoomServer(configured.Host, configured.Port, key, null);
        }

        var server = new RoomServerHost(new RoomServerOptions
        {
            BindAddress = Loopback,
            ConnectionKey = key,
            Log = Relay,
            Core = new RoomCoreOptions
            {
                Log = Relay,
                Verifier = verifier,
                PairingSecret = verifier is null ? null : pairingSecret,
                ResultSink = sink,
                AcceptedVersions = GameBoot.RoomVersions,
                PairedVersions = GameBoot.StakedVersions,
                Referees = sink is null ? null : GameBoot.RoomReferees(Relay),
            },
        });
        s_netLog.Probing = true;
        var started = server.TryStart(options.RoomPort);
        s_netLog.Probing = false;
        if (started)
        {
            Log.Info(LogSource, $"room server {Loopback}:{server.Port} ({origin}); login tokens {(verifier is null ? "not checked" : "checked with the platform server")}; staked rooms {(verifier is not null && pairingSecret is not null ? "paired" : "not paired")}; matches {(sink is null ? "not refereed" : "refereed")}");
            return new WindowRoomServer(Loopback, server.Port, key, server, verifier, sink);
        }

        server.Dispose();
        verifier?.Dispose();
        sink?.Dispose();
        Log.Info(LogSource, $"room server {Loopback}:{options.RoomPort} (the port is taken: joining the server another window started)");
        return new WindowRoomServer(Loopback, options.RoomPort, key, null);
    }

    /// <summary>Sessions for a room server that runs elsewhere on this machine (the background servers), at the loopback port.</summary>
    public static WindowRoomServer Join(DesktopOptions options, int port, string origin)
    {
        NetDebug.Logger = s_netLog;
        Log.Info(LogSource, $"room server {Loopback}:{port} ({origin})");
        return new WindowRoomServer(Loopback, port, options.RoomKey ?? RoomServerOptions.DefaultConnectionKey, null);
    }

    /// <summary>
    /// True while the server started here has a player connected, a room open or a referee's result not yet
    /// delivered to the platform: stopping now would drop someone's match or stake.
    /// </summary>
    public bool Busy =>
        _server is not null && (_server.Inspect(core => core.ConnectionCount > 0 || core.RoomCount > 0) || _sink is { Pending: > 0 });

    /// <summary>A socket session for this server (the game's session factory).</summary>
    public IRoomSession CreateSession()
    {
        var session = new NetRoomClient(new NetRoomClientOptions
        {
            Host = Host,
            Port = Port,
            ConnectionKey = _key,
            Session = new SessionOptions { Log = Relay },
        });
        _sessions.Add(session);
        return session;
    }

    /// <summary>The server and session lines come as "[Source] text"; they go to the game's log under their own source.</summary>
    private static void Relay(string line)
    {
        var end = line.IndexOf("] ", StringComparison.Ordinal);
        if (line.StartsWith('[') && end > 1)
        {
            Log.Info(line[1..end], line[(end + 2)..]);
        }
        else
        {
            Log.Info(LogSource, line);
        }
    }

    public void Dispose()
    {
        // Sessions first, so the other window hears a departure now rather than at its time-out.
        foreach (var session in _sessions)
        {
            session.Dispose();
        }

        _sessions.Clear();
        _server?.Dispose();
        _verifier?.Dispose();

        // A result decided as the window closed (the opponent conceded) still reaches the platform.
        _sink?.DrainAsync(TimeSpan.FromSeconds(3)).GetAwaiter().GetResult();
        _sink?.Dispose();
    }
}
