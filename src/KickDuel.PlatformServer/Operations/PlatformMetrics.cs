using Prometheus;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// The host's own metrics registry (never the library's static one: the window and the tests run several
/// hosts in one process). Labels are bounded: route patterns, never raw paths, which carry names and codes;
/// nothing per account.
/// </summary>
internal sealed class PlatformMetrics
{
    private static readonly string[] KnownMethods = ["GET", "POST", "PUT", "DELETE", "HEAD", "OPTIONS", "PATCH"];

    private readonly Counter _requests;
    private readonly Histogram _duration;
    private readonly Counter _settlements;
    private readonly Gauge _escrow;
    private readonly Gauge _openMatches;

    public PlatformMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        DotNetStats.Register(Registry);
        var factory = Metrics.WithCustomRegistry(Registry);
        _requests = factory.CreateCounter(
            "kickduel_platform_http_requests_total",
            "HTTP requests answered, by route pattern, method and status.",
            new CounterConfiguration { LabelNames = ["route", "method", "status"] });
        _duration = factory.CreateHistogram(
            "kickduel_platform_http_request_duration_seconds",
            "Time to answer an HTTP request, by route pattern.",
            new HistogramConfiguration { LabelNames = ["route"], Buckets = Histogram.ExponentialBuckets(0.0005, 2, 16) });
        _settlements = factory.CreateCounter(
            "kickduel_platform_settlements_total",
            "Staked matches closed by this process, by outcome (settled, disputed, refunded) and by whom (players, timeout, referee).",
            new CounterConfiguration { LabelNames = ["outcome", "by"] });
        _escrow = factory.CreateGauge(
            "kickduel_platform_escrow_held_tokens",
            "Tokens held in escrow by open matches, read from the database at scrape time (the whole database, not this process).");
        _openMatches = factory.CreateGauge(
            "kickduel_platform_open_matches",
            "Staked matches still open, read from the database at scrape time.");
    }

    public CollectorRegistry Registry { get; }

    /// <summary>Route of a request that matched none (a 404), so that unknown paths make one series.</summary>
    public const string NoRoute = "none";

    public void Request(string route, string method, int status, TimeSpan elapsed)
    {
        var knownMethod = Array.IndexOf(KnownMethods, method) >= 0 ? method : "other";
        _requests.WithLabels(route, knownMethod, status.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
        _duration.WithLabels(route).Observe(elapsed.TotalSeconds);
    }

    public void Settlement(string outcome, string by) => _settlements.WithLabels(outcome, by).Inc();

    public void Escrow(long heldTokens, long openMatches)
    {
        _escrow.Set(heldTokens);
        _openMatches.Set(openMatches);
    }
}
