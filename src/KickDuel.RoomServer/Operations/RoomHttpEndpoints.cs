using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Prometheus;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// The operator's view of a room server: <c>/healthz</c> (the process answers), <c>/readyz</c> (it listens
/// and, with a platform, the platform answers) and <c>/metrics</c> (Prometheus text). Nothing else, and
/// nothing that changes the server.
/// </summary>
public sealed class RoomHttpEndpoints(RoomServerHost host, RoomMetrics metrics, PlatformHealthProbe? platform)
{
    public void Map(IApplicationBuilder app) => app.Run(HandleAsync);

    /// <summary>Null when ready; else why not.</summary>
    public string? NotReady() =>
        !host.IsRunning ? "the room server is not listening" : platform?.Problem();

    private async Task HandleAsync(HttpContext context)
    {
        var response = context.Response;
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }

        switch (context.Request.Path.Value)
        {
            case "/healthz":
                await Text(response, StatusCodes.Status200OK, "ok").ConfigureAwait(false);
                break;
            case "/readyz":
                var problem = NotReady();
                await Text(response, problem is null ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable, problem is null ? "ready" : "not ready: " + problem).ConfigureAwait(false);
                break;
            case "/metrics":
                response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
                await metrics.Registry.CollectAndExportAsTextAsync(response.Body, context.RequestAborted).ConfigureAwait(false);
                break;
            default:
                response.StatusCode = StatusCodes.Status404NotFound;
                break;
        }
    }

    private static Task Text(HttpResponse response, int status, string text)
    {
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(text + "\n");
    }
}
