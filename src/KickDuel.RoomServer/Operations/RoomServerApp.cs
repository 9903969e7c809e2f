using System.Net;
using KickDuel.Net.Referees;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.RoomServer.Cluster;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// The standalone room server on the Generic Host: the room server as a hosted service, the platform
/// probe, and the HTTP endpoints when asked for. SIGTERM and Ctrl+C stop it through the host's lifetime.
/// </summary>
public sealed class RoomServerApp : IDisposable
{
    /// <summary>The stop as a whole: farewells (1 s at most), the sockets, then the results' drain.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(8);

    private readonly IHost _host;
    private readonly ILoggerFactory _logs;
    private readonly PlatformAuthVerifier? _verifier;
    private readonly PlatformRefereeSink? _sink;
    private readonly RedisRoomDirectory? _directory;
    private bool _disposed;

    private RoomServerApp(IHost host, ILoggerFactory logs, RoomServerHost server, RoomMetrics metrics, PlatformAuthVerifier? verifier, PlatformRefereeSink? sink, RedisRoomDirectory? directory)
    {
        _directory = directory;
        _host = host;
        _logs = logs;
        Server = server;
        Metrics = metrics;
        _verifier = verifier;
        _sink = sink;
    }

    public RoomServerHost Server { get; }

    public RoomMetrics Metrics { get; }

    /// <summary>Where the HTTP endpoints answer, e.g. http://127.0.0.1:5056/; null when they are off.</summary>
    public Uri? HttpAddress { get; private set; }

    /// <summary>Stops the app (as SIGTERM does).</summary>
    public void RequestStop() => _host.Services.GetRequiredService<IHostApplicationLifetime>().StopApplication();

    /// <summary>Blocks until the app has stopped.</summary>
    public void WaitForShutdown() => _host.WaitForShutdown();

    /// <summary>
    /// Builds and starts the server; null, with the one error line written, when a setting or the
    /// machine does not allow it. <paramref name="consoleLifetime"/> ties it to SIGTERM and Ctrl+C (the
    /// program; tests running several in one process leave it off).
    /// </summary>
    public static RoomServerApp? TryStart(RoomServerSettings settings, string? secretFromEnvironment, TextWriter errors, bool consoleLifetime = true)
    {
        var logs = ServerLogging.Create(settings.JsonLogs);
        var log = ServerLogging.Lines(logs.CreateLogger(ServerLogging.Category));
        LiteNetLib.NetDebug.Logger = new NetLibraryLog(logs.CreateLogger(nameof(LiteNetLib)));
        if (!ServerCommandLine.TryMakePlatformAccess(settings.PlatformUrl, settings.AuthSecretFile, secretFromEnvironment, errors, log, out var verifier, out var sink, out var pairingSecret))
        {
            logs.Dispose();
            return null;
        }

        if (!ClusterCommandLine.TryOpen(settings.Redis, settings.Advertise, settings.Bind, errors, log, out var directory))
        {
            sink?.Dispose();
            verifier?.Dispose();
            logs.Dispose();
            return null;
        }

        var metrics = new RoomMetrics();
        var core = new RoomCoreOptions
        {
            AcceptedVersions = settings.Versions.Count > 0 ? [.. settings.Versions] : [.. RoomCoreOptions.GameVersions],
            Log = log,
            Verifier = verifier,
            PairingSecret = pairingSecret,
            ResultSink = sink,
            Referees = GameReferees.All(log),
            MaxEmptyRoomTtlMs = settings.MaxEmptyTtlMs,
            MaxLinksPerAddress = settings.MaxLinksPerAddress,
            Directory = directory,
            RoomCodeFactory = directory is null ? RoomCode.Draw : directory.TakeCode,
        };
        var server = new RoomServerHost(new RoomServerOptions
        {
            BindAddress = settings.Bind,
            ConnectionKey = settings.Key,
            Core = core,
            Log = log,
            Listeners = settings.Listeners,
            TrimPeriodMs = settings.TrimPeriodMs,
            RelayLatency = metrics.ObserveRelay,
        });
        metrics.Attach(server);
        var probe = settings.PlatformUrl is { } url ? new PlatformHealthProbe(new Uri(url), TimeProvider.System) : null;
        var endpoints = new RoomHttpEndpoints(server, metrics, probe);

        var builder = new HostBuilder();
        if (consoleLifetime)
        {
            builder.UseConsoleLifetime(o => o.SuppressStatusMessages = true);
        }

        builder.ConfigureServices(services =>
        {
            services.AddSingleton(logs); // the server's own log, for the host and the web stack too
            services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
            services.AddHostedService(_ => new RoomServerService(server, settings, sink, directory, log));
            if (probe is not null)
            {
                services.AddHostedService(_ => probe);
            }
        });
        if (settings.HttpPort is { } httpPort)
        {
            builder.ConfigureWebHost(web => web
                .UseKestrel(k =>
                {
                    k.AddServerHeader = false;
                    k.Listen(IPAddress.Parse(settings.Bind), httpPort, o => o.Protocols = HttpProtocols.Http1);
                })
                .Configure(endpoints.Map));
        }

        var host = builder.Build();
        var app = new RoomServerApp(host, logs, server, metrics, verifier, sink, directory);
        try
        {
            host.Start();
        }
        catch (Exception ex) when (ex is StartFailedException or IOException)
        {
            errors.WriteLine("error: " + (ex is StartFailedException ? ex.Message : StartFailedException.ForHttp(settings.Bind, settings.HttpPort ?? 0)));
            app.Dispose();
            return null;
        }

        if (settings.HttpPort is not null)
        {
            var address = host.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault();
            app.HttpAddress = address is null ? null : new Uri(address.Replace("[::]", settings.Bind, StringComparison.Ordinal) + "/");
            log($"[RoomServer] health and metrics at {app.HttpAddress}healthz, readyz, metrics");
        }

        log(verifier is null ? "login tokens: not checked; matches not refereed" : $"login tokens: checked with {settings.PlatformUrl}; staked matches paired and refereed");
        return app;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            _host.StopAsync().GetAwaiter().GetResult();
        }
        finally
        {
            _host.Dispose();
            Server.Dispose();
            _directory?.Dispose();
            _sink?.Dispose();
            _verifier?.Dispose();
            _logs.Dispose(); // writes out the lines still queued
        }
    }
}
