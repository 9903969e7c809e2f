using System.Net.Sockets;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Routes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace KickDuel.PlatformServer;

/// <summary>
/// The platform server inside a process: Kestrel on the given address, the API below <see cref="PlatformServerOptions.BasePath"/>,
/// the SQLite file opened (and its schema brought up to date) before the first request.
/// </summary>
public sealed partial class PlatformServerHost : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly PlatformDatabase _db;
    private int _disposed;

    private PlatformServerHost(WebApplication app, PlatformDatabase db, Uri root, string basePath)
    {
        _app = app;
        _db = db;
        Root = root;
        Port = root.Port;
        BaseUrl = new Uri(root, basePath).ToString();
    }

    /// <summary>The API's base address, e.g. "http://127.0.0.1:5080/api/v1/" (what the client calls BASE_URL).</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>The server's root page (the client's ORV_URL and SIGNUP_URL).</summary>
    public Uri Root { get; }

    public string DatabasePath => _db.Path;

    /// <summary>Where the refused database file was moved when <see cref="PlatformServerOptions.ReplaceUnusableDatabase"/> replaced it; else null.</summary>
    public string? MovedAsideDatabase => _db.MovedAsideTo;

    /// <summary>Starts the server and returns once it listens; port 0 picks a free port.</summary>
    public static PlatformServerHost Start(PlatformServerOptions options) =>
        Task.Run(() => StartAsync(options)).GetAwaiter().GetResult();

    /// <summary>As <see cref="Start"/>, but false (and no host) when the address is already in use.</summary>
    public static bool TryStart(PlatformServerOptions options, out PlatformServerHost? host)
    {
        try
        {
            host = Start(options);
            return true;
        }
        catch (Exception ex) when (IsAddressInUse(ex))
        {
            host = null;
            return false;
        }
    }

    public static async Task<PlatformServerHost> StartAsync(PlatformServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var basePath = NormalizeBasePath(options.BasePath);
        var db = new PlatformDatabase(options.DatabasePath ?? DefaultDatabasePath(), options.ReplaceUnusableDatabase, options.Time);
        WebApplication? app = null;
        try
        {
            app = Build(options, db, basePath);
            await app.StartAsync().ConfigureAwait(false);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("the server reports no address");
            var root = new Uri(address.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "[::1]", StringComparison.Ordinal).TrimEnd('/') + "/");
            return new PlatformServerHost(app, db, root, basePath);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            db.Dispose();
            throw;
        }
    }

    /// <summary>"platform.db" in the user's data folder (~/.local/share/KickDuel on Linux).</summary>
    public static string DefaultDatabasePath() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "KickDuel", "platform.db");

    public static string NormalizeBasePath(string basePath)
    {
        var trimmed = (basePath ?? string.Empty).Trim('/');
        return trimmed.Length == 0 ? "/" : "/" + trimmed + "/";
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        try
        {
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _db.Dispose();
        }
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    private static bool IsAddressInUse(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || e.GetType().Name == "AddressInUseException")
            {
                return true;
            }
        }

        return false;
    }
}
