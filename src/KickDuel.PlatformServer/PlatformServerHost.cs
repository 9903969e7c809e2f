using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Operations;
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
    private readonly WebApplication? _ops;
    private readonly PlatformDatabase _db;
    private readonly TimeSpan _shutdownTimeout;
    private int _disposed;

    private PlatformServerHost(WebApplication app, WebApplication? ops, PlatformDatabase db, Uri root, string basePath, TimeSpan shutdownTimeout)
    {
        _app = app;
        _ops = ops;
        OpsRoot = ops is null ? root : RootOf(ops);
        _db = db;
        _shutdownTimeout = shutdownTimeout;
        Root = root;
        Port = root.Port;
        BaseUrl = new Uri(root, basePath).ToString();
        Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var stopping = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        app.Lifetime.ApplicationStopping.Register(() =>
        {
            Log.LogInformation("platform server stopping: finishing the requests in flight (at most {Seconds} s)", _shutdownTimeout.TotalSeconds);
            stopping.TrySetResult();
        });
        Stopping = stopping.Task;
    }

    /// <summary>The API's base address, e.g. "http://127.0.0.1:5080/api/v1/" (what the client calls BASE_URL).</summary>
    public string BaseUrl { get; }

    public int Port { get; }

    /// <summary>The server's root page (the client's ORV_URL and SIGNUP_URL).</summary>
    public Uri Root { get; }

    public string DatabasePath => _db.Path;

    /// <summary>Where "/healthz", "/readyz" and "/metrics" answer: <see cref="Root"/>, or the address of <see cref="PlatformServerOptions.OpsUrls"/>.</summary>
    public Uri OpsRoot { get; }

    /// <summary>Where the refused database file was moved when <see cref="PlatformServerOptions.ReplaceUnusableDatabase"/> replaced it; else null.</summary>
    public string? MovedAsideDatabase => _db.MovedAsideTo;

    /// <summary>Completes when the host begins to stop (a signal, when the host takes them, or a dispose).</summary>
    internal Task Stopping { get; }

    /// <summary>The server's own log (the lines of <see cref="PlatformServerOptions.Log"/> and the console).</summary>
    internal ILogger Log { get; }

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

    public static Task<PlatformServerHost> StartAsync(PlatformServerOptions options) => StartAsync(options, HostSetup.Embedded);

    internal static async Task<PlatformServerHost> StartAsync(PlatformServerOptions options, HostSetup setup)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(setup);
        var basePath = NormalizeBasePath(options.BasePath);
        string? note = null;
        var path = options.DatabasePath;
        if (path is null && options.DatabaseProvider == DatabaseProvider.Sqlite)
        {
            (path, note) = DataFolderLocation.DefaultDatabase(Environment.GetEnvironmentVariable);
        }

        var certificate = LoadCertificate(options);
        var db = PlatformDatabase.Open(options, path);
        WebApplication? app = null;
        WebApplication? ops = null;
        try
        {
            (app, var metrics, var log) = Build(options, setup, db, basePath, certificate);
            await app.StartAsync().ConfigureAwait(false);
            if (options.OpsUrls is { } opsUrls)
            {
                ops = OpsListener.Build(opsUrls, db, metrics, log, options.ShutdownTimeout, options.Time);
                try
                {
                    await ops.StartAsync().ConfigureAwait(false);
                }
                catch (Exception ex) when (ListenAddress.BindCause(ex) is { } cause)
                {
                    throw new StartFailure("--ops-urls", $"cannot listen on {opsUrls}: {cause}", ex);
                }
            }

            var host = new PlatformServerHost(app, ops, db, RootOf(app), basePath, options.ShutdownTimeout);
            if (note is not null)
            {
                host.Log.LogInformation("{Note}", note);
            }

            return host;
        }
        catch
        {
            if (ops is not null)
            {
                await ops.DisposeAsync().ConfigureAwait(false);
            }

            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            db.Dispose();
            certificate?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// "platform.db" in the game's data folder ($XDG_DATA_HOME/kickduel, else ~/.local/share/kickduel), or the
    /// one of the old folder name (".../KickDuel") when only that exists.
    /// </summary>
    public static string DefaultDatabasePath() => DataFolderLocation.DefaultDatabase(Environment.GetEnvironmentVariable).Path;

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
            // Kestrel stops taking connections, lets the requests in flight finish within the shutdown
            // timeout, then the database closes: nothing writes to it after this.
            await _app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            try
            {
                if (_ops is not null)
                {
                    await _ops.StopAsync().ConfigureAwait(false);
                    await _ops.DisposeAsync().ConfigureAwait(false);
                }

                _db.Dispose();
                Log.LogInformation("platform server stopped");
            }
            finally
            {
                await _app.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>The first address the server listens on, a wildcard given as its loopback address.</summary>
    private static Uri RootOf(WebApplication app)
    {
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the server reports no address");
        return new Uri(address.Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal).Replace("[::]", "[::1]", StringComparison.Ordinal).TrimEnd('/') + "/");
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

    private static X509Certificate2? LoadCertificate(PlatformServerOptions options)
    {
        if (options.CertificatePath is not { } certPath)
        {
            return null;
        }

        try
        {
            return X509Certificate2.CreateFromPemFile(certPath, options.CertificateKeyPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            var option = ex is FileNotFoundException { FileName: { } missing } && missing == options.CertificateKeyPath ? "--cert-key" : "--cert";
            var cause = ex switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                UnauthorizedAccessException => "the file cannot be read (permission denied)",
                IOException => "the file cannot be read",
                _ => "not a PEM certificate with its private key (give the key with --cert-key if it is in another file)",
            };
            throw new StartFailure(option, cause, ex);
        }
    }

    private static (WebApplication App, PlatformMetrics Metrics, ILogger Log) Build(PlatformServerOptions options, HostSetup setup, PlatformDatabase db, string basePath, X509Certificate2? certificate)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        if (setup.TakeSignals)
        {
            builder.Services.Configure<ConsoleLifetimeOptions>(c => c.SuppressStatusMessages = true);
        }
        else
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        }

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
        // A failed start reaches the caller as its exception (the program words it in one line); the host's own
        // line would repeat it with a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        LogSetup.Add(builder.Logging, setup.Format, options.LogToConsole, setup);

        if (options.Log is { } sink)
        {
            builder.Logging.AddProvider(new CallbackLoggerProvider(sink));
        }

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(LogCategory);
        var services = new PlatformServices(options, db, log);
        var metrics = new PlatformMetrics();
        services.Matches.Closed = metrics.Settlement;
        app.UseMiddleware<RequestMetricsMiddleware>(metrics);
        app.UseMiddleware<EnvelopeMiddleware>(db, options.Time);
        if (options.OpsUrls is null)
        {
            OpsRoutes.Map(app, db, metrics, log, options.Time);
        }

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
        return (app, metrics, log);
    }
}
