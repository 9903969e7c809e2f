using KickDuel.PlatformServer.Data;
using Microsoft.AspNetCore.Http.Features;

namespace KickDuel.PlatformServer.Http;

/// <summary>
/// Turns refusals into their envelope, any other failure into a bare "internal error" (the details stay in
/// the server log), and gives an envelope to every reply the framework would send without a body (404, 405, 413...).
/// </summary>
internal sealed class EnvelopeMiddleware(RequestDelegate next, ILogger<EnvelopeMiddleware> log, PlatformDatabase db, TimeProvider time)
{
    public async Task InvokeAsync(HttpContext ctx)
    {
        try
        {
            await next(ctx).ConfigureAwait(false);
        }
        catch (PlatformRefusal refusal)
        {
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                if (refusal.RetryAfter is { } wait)
                {
                    ctx.Response.Headers.RetryAfter = ((long)Math.Ceiling(wait.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }

                await Envelope.Fail(ctx, refusal.Status, refusal.Message).ConfigureAwait(false);
            }

            return;
        }
        catch (BadHttpRequestException bad)
        {
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                await Envelope.Fail(ctx, bad.StatusCode, Envelope.ReasonOf(bad.StatusCode)).ConfigureAwait(false);
            }

            return;
        }
        catch (Exception ex) when (PlatformDatabase.IsCorruption(ex))
        {
            // SQLite's own text names no input, only the kind of damage.
            var route = RouteOf(ctx);
            log.LogError("database corruption on {Method} {Route}: {Message}", ctx.Request.Method, route, ex.Message);
            _ = Task.Run(() =>
            {
                // The whole file is read: not on the request's time.
                if (db.DescribeCorruption(time) is { } where)
                {
                    log.LogError("database check after the corruption on {Route}: {Problem}", route, where);
                }
            });
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                await Envelope.Fail(ctx, StatusCodes.Status500InternalServerError, "database error").ConfigureAwait(false);
            }

            return;
        }
        catch (Exception ex) when (!ctx.RequestAborted.IsCancellationRequested)
        {
            // Only the type and the route go to the log: messages of framework exceptions may quote input.
            log.LogError("request {Method} {Route} failed: {Type}\n{Stack}", ctx.Request.Method, RouteOf(ctx), ex.GetType().FullName, ex.StackTrace);
            if (!ctx.Response.HasStarted)
            {
                ctx.Response.Clear();
                await Envelope.Fail(ctx, StatusCodes.Status500InternalServerError, "internal error").ConfigureAwait(false);
            }

            return;
        }

        if (ctx.Response.StatusCode >= 400 && !ctx.Response.HasStarted && ctx.Response.ContentType is null)
        {
            var reason = Envelope.ReasonOf(ctx.Response.StatusCode);
            await Envelope.Fail(ctx, ctx.Response.StatusCode, reason).ConfigureAwait(false);
        }
    }

    private static string RouteOf(HttpContext ctx) =>
        ctx.Features.Get<IEndpointFeature>()?.Endpoint is RouteEndpoint r ? r.RoutePattern.RawText ?? "?" : "?";
}
