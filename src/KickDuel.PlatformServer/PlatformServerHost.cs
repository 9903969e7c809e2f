using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Routes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace KickDuel.PlatformServer;


/// <summary>
/// The platform server inside a process: Kestrel on the given address, the API below <see cref="PlatformServerOptions.BasePath"/>,
/// the database (SQLite file or PostgreSQL) opened (and its schema brought up to date) before the first request.
/// </summary>
public sealed class PlatformServerHost : IAsyncDisposable, IDisposable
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
        var db = PlatformDatabase.Open(options);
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

    private const string LogCategory = "KickDuel.PlatformServer";

    private static WebApplication Build(PlatformServerOptions options, PlatformDatabase db, string basePath)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.UseKestrelHttpsConfiguration();
        var certificate = options.CertificatePath is { } certPath
            ? X509Certificate2.CreateFromPemFile(certPath, options.CertificateKeyPath)
            : null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            // Kestrel's own refusals (before any middleware) get the envelope too; on plain http only, as
            // this sits outside TLS.
            k.ConfigureEndpointDefaults(l => l.Use(RejectionEnvelopeWriter.Middleware));
            if (certificate is not null)
            {
                k.ConfigureHttpsDefaults(h => h.ServerCertificate = certificate);
            }
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 32;
            f.KeyLengthLimit = 64;
            f.ValueLengthLimit = 4096;
        });
        builder.Logging.ClearProviders();
        // The framework's own request lines stay off: paths and headers are not for the log.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter(LogCategory, LogLevel.Information);
        if (options.LogToConsole)
        {
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        }

        if (options.Log is { } sink)
        {
            builder.Logging.AddProvider(new CallbackLoggerProvider(sink));
        }

        var app = builder.Build();
        var services = new PlatformServices(options, db, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory));
        app.UseMiddleware<EnvelopeMiddleware>(db, options.Time);
        var api = app.MapGroup(basePath);
        AccountRoutes.Map(api, services);
        GameRoutes.Map(api, services);
        MatchRoutes.Map(api, services);
        LoginPageRoutes.Map(api, services);
        RoomRoutes.Map(api, services);
        DeviceRoutes.Map(api, services);
        RootPageRoutes.Map(app, services);
        // No fallback route: it would answer 404 where a route exists for another method (405); the
        // envelope middleware words both.
        return app;
    }
}
