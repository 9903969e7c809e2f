using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.PlatformServer;

namespace KickDuel.Desktop.Platform;

/// <summary>
/// The platform server a playing window signs in with: a standalone one when configured, else one
/// started in this process on the loopback port (its database in the data folder), else (the port is
/// taken: another window got there first) that window's. Stops its own server at dispose.
/// </summary>
internal sealed class WindowPlatformServer : IDisposable
{
    public const string DatabaseFile = "platform.db";
    private const string Loopback = "127.0.0.1";

    // The log lines keep the name they had before the type was renamed: players' notes and the README quote them.
    private const string LogSource = "PlatformLink";

    private readonly PlatformServerHost? _server;

    private WindowPlatformServer(string baseUrl, PlatformServerHost? server)
    {
        BaseUrl = baseUrl;
        _server = server;
    }

    /// <summary>The API's base address (the client's BASE_URL).</summary>
    public string BaseUrl { get; }

    /// <summary>True when this process runs the server (the first window).</summary>
    public bool StartedHere => _server is not null;

    /// <summary>The API of a platform server that runs elsewhere on this machine (the background servers).</summary>
    public static WindowPlatformServer Use(string baseUrl, string origin)
    {
        Log.Info(LogSource, $"platform server {baseUrl} ({origin})");
        return new WindowPlatformServer(baseUrl, null);
    }

    /// <summary>The base address of the platform server on the loopback port.</summary>
    public static string LoopbackUrl(int port) =>
        $"http://{Loopback}:{port.ToString(System.Globalization.CultureInfo.InvariantCulture)}/{PlatformAddress.DefaultBasePath}";

    /// <param name="origin">Where the log says a server started here runs ("started in this window").</param>
    public static WindowPlatformServer Open(DesktopOptions options, string roomAuthSecret, DataFolder data, string origin = "started in this window")
    {
        if (options.PlatformUrl is { } configured)
        {
            Log.Info(LogSource, $"platform server {configured} (standalone)");
            return new WindowPlatformServer(configured, null);
        }

        var serverOptions = new PlatformServerOptions
        {
            Urls = $"http://{Loopback}:{options.PlatformPort.ToString(System.Globalization.CultureInfo.InvariantCulture)}",
            DatabasePath = data.PathOf(DatabaseFile),
            RoomAuthSecret = roomAuthSecret,
            Log = Relay,
        };
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(data.Path);
        }
        else
        {
            // The database holds the accounts: the folder is the owner's only, like the rest of the data folder.
            Directory.CreateDirectory(data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        if (PlatformServerHost.TryStart(serverOptions, out var server) && server is not null)
        {
            Log.Info(LogSource, $"platform server {server.BaseUrl} ({origin})");
            return new WindowPlatformServer(server.BaseUrl, server);
        }

        var url = $"{serverOptions.Urls}/{PlatformAddress.DefaultBasePath}";
        Log.Info(LogSource, $"platform server {url} (the port is taken: using the server another window started)");
        return new WindowPlatformServer(url, null);
    }

    /// <summary>The server's lines come as "[Source] text"; they go to the game's log under their own source.</summary>
    private static void Relay(string line)
    {
        var end = line.IndexOf("] ", StringComparison.Ordinal);
        if (line.StartsWith('[') && end > 1)
        {
            Log.Info(line[1..end], line[(end + 2)..]);
        }
        else
        {
            Log.Info("PlatformServer", line);
        }
    }

    public void Dispose() => _server?.Dispose();
}
