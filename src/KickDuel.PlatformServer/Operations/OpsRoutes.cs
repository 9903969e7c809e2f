using KickDuel.PlatformServer.Data;
using Prometheus;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Health and metrics at the server root, outside the API's base path and its envelope: "/healthz" (the
/// process serves), "/readyz" (the database answers), "/metrics" (Prometheus text). They hold no secret
/// and nothing per account.
/// </summary>
internal static class OpsRoutes
{
    public const string Health = "/healthz";
    public const string Ready = "/readyz";
    public const string MetricsPath = "/metrics";

    private static readonly TimeSpan ProbeBudget = TimeSpan.FromSeconds(2);

    /// <summary>How long one database probe answers for all callers.</summary>
    private static readonly TimeSpan ProbeReuse = TimeSpan.FromSeconds(1);

    public static void Map(WebApplication app, PlatformDatabase db, PlatformMetrics metrics, ILogger log, TimeProvider time)
    {
        var state = new ReadinessState();
        var ready = new SharedProbe(ProbeReuse, time);
        var escrowRead = new SharedProbe(ProbeReuse, time);
        app.MapGet(Health, () => Results.Text("ok\n", "text/plain"));
        app.MapGet(Ready, async (CancellationToken aborted) =>
        {
            var problem = await ready.RunAsync(token => ProbeAsync(() => DatabaseProbe.Ready(db), token), aborted).ConfigureAwait(false);
            state.Report(problem, log);
            return problem is null
                ? Results.Text("ok\n", "text/plain")
                : Results.Text($"not ready: database {problem}\n", "text/plain", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        metrics.Registry.AddBeforeCollectCallback(async aborted =>
        {
            await escrowRead.RunAsync(
                async token =>
                {
                    (long Held, long Open) escrow = default;
                    var problem = await ProbeAsync(() => escrow = DatabaseProbe.Escrow(db), token).ConfigureAwait(false);
                    if (problem is null)
                    {
                        metrics.Escrow(escrow.Held, escrow.Open);
                    }

                    return problem;
                },
                aborted).ConfigureAwait(false);
        });
        app.MapMetrics(MetricsPath, metrics.Registry);
    }

    /// <summary>Null when the read worked in time, else a short reason (no database text: it may quote a path or a host).</summary>
    private static async Task<string?> ProbeAsync(Action read, CancellationToken aborted)
    {
        try
        {
            await Task.Run(read, aborted).WaitAsync(ProbeBudget, aborted).ConfigureAwait(false);
            return null;
        }
        catch (TimeoutException)
        {
            return "did not answer within " + ProbeBudget.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            return "check cancelled";
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return PlatformDatabase.IsCorruption(ex) ? "damaged" : "error";
        }
    }

    /// <summary>Logs a change of readiness once, not every probe.</summary>
    private sealed class ReadinessState
    {
        private string? _last;

        public void Report(string? problem, ILogger log)
        {
            var before = Interlocked.Exchange(ref _last, problem ?? string.Empty);
            if (before == (problem ?? string.Empty))
            {
                return;
            }

            if (problem is not null)
            {
                log.LogWarning("not ready: database {Problem}", problem);
            }
            else if (before is not null)
            {
                log.LogInformation("ready again: the database answers");
            }
        }
    }
}
