using System.Globalization;
using Microsoft.Extensions.Hosting;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// Asks the platform server's <c>/healthz</c> every few seconds: without it no login is checked and no
/// staked match is settled, so a room server that cannot reach it is not ready.
/// </summary>
public sealed class PlatformHealthProbe(Uri platformApi, TimeProvider clock) : BackgroundService
{
    public static readonly TimeSpan Period = TimeSpan.FromSeconds(5);

    /// <summary>An answer older than this (three periods) no longer counts.</summary>
    public static readonly TimeSpan Freshness = 3 * Period;

    private readonly Uri _health = new(new Uri(platformApi.GetLeftPart(UriPartial.Authority)), "/healthz");
    private long _lastOkTicks = -1;
    private volatile string _lastProblem = "not asked yet";

    public Uri Target => _health;

    /// <summary>Null when the platform answered recently; else why not.</summary>
    public string? Problem()
    {
        var last = Interlocked.Read(ref _lastOkTicks);
        if (last < 0)
        {
            return $"the platform at {_health} has not answered ({_lastProblem})";
        }

        var age = clock.GetUtcNow() - new DateTimeOffset(last, TimeSpan.Zero);
        return age <= Freshness
            ? null
            : string.Create(CultureInfo.InvariantCulture, $"the platform at {_health} last answered {age.TotalSeconds:F0} s ago ({_lastProblem})");
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        using var timer = new PeriodicTimer(Period, clock);
        do
        {
            try
            {
                using var reply = await http.GetAsync(_health, stoppingToken).ConfigureAwait(false);
                if (reply.IsSuccessStatusCode)
                {
                    Interlocked.Exchange(ref _lastOkTicks, clock.GetUtcNow().UtcTicks);
                }
                else
                {
                    _lastProblem = string.Create(CultureInfo.InvariantCulture, $"HTTP {(int)reply.StatusCode}");
                }
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !stoppingToken.IsCancellationRequested)
            {
                _lastProblem = ex is TaskCanceledException ? "timed out" : ex.Message;
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
