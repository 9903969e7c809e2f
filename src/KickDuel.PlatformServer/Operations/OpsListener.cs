using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Health and metrics on an address of their own (--ops-urls), so an operator can keep them off the public
/// one: a private interface, or a port only the scraper reaches. Plain http, no API routes, no log of its own.
/// </summary>
internal static class OpsListener
{
    public static WebApplication Build(string urls, PlatformDatabase db, PlatformMetrics metrics, ILogger log, TimeSpan shutdownTimeout, TimeProvider time)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024;
        });
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = shutdownTimeout);
        builder.Logging.ClearProviders();
        var app = builder.Build();
        OpsRoutes.Map(app, db, metrics, log, time);
        return app;
    }
}
