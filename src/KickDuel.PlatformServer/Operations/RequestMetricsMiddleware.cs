using System.Diagnostics;

namespace KickDuel.PlatformServer.Operations;

/// <summary>Counts each answered request under its route pattern and final status (outside the envelope, which settles the status).</summary>
internal sealed class RequestMetricsMiddleware(RequestDelegate next, PlatformMetrics metrics)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        finally
        {
            var route = ctx.GetEndpoint() is RouteEndpoint endpoint ? endpoint.RoutePattern.RawText ?? PlatformMetrics.NoRoute : PlatformMetrics.NoRoute;
            metrics.Request(route, ctx.Request.Method, ctx.Response.StatusCode, Stopwatch.GetElapsedTime(started));
        }
    }
}
