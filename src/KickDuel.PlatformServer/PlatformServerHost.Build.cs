using System.Security.Cryptography.X509Certificates;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Routes;
using Microsoft.AspNetCore.Http.Features;

namespace KickDuel.PlatformServer;

public sealed partial class PlatformServerHost
{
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
