/*
 * Checks the health, readiness and metrics routes of a running server over real HTTP. Most tests
 * use the shared fixture field and reach these routes from the host's root, while the fixture's
 * own helpers play matches through the API. Scrape fetches the metrics text and Parse turns it
 * into a dictionary, so that a test can compare single series. The last test starts a second
 * fixture with a separate operations address, and the readiness test damages the database file on
 * purpose.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Tests.Operations;

public sealed class OpsRouteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own server, and
    /// the exact counts below rely on that. The secret is set so that a test can look for it in the
    /// metrics.
    /// </summary>
    private readonly ServerFixture _s = new(o => o.RoomAuthSecret = "room-secret-of-the-test");

    public void Dispose() => _s.Dispose();

    [Fact]
    public async Task HealthAndReadinessAnswerAtTheRootInPlainTextWithoutTheEnvelope()
    {
        using var http = new HttpClient { BaseAddress = _s.Host.Root };
        foreach (var path in new[] { "healthz", "readyz" })
        {
            using var reply = await http.GetAsync(path);
            Assert.Equal(200, (int)reply.StatusCode);
            Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
            Assert.Equal("ok\n", await reply.Content.ReadAsStringAsync());
        }

        // Below the API's path they are unknown routes like any other, with the envelope.
        var below = await _s.Get("healthz");
        Assert.Equal(404, below.Status);
        Assert.True(below.Error);
    }

    [SqliteFact]
    public async Task ReadinessSays503WithAShortReasonWhenTheDatabaseIsDamagedAndHealthStaysOk()
    {
        await _s.SignUp();
        using (var conn = new SqliteConnection($"Data Source={_s.DatabasePath};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // In write-ahead mode recent pages may exist only in the log file. The checkpoint
            // copies them into the main file and empties the log; otherwise a read could take an
            // intact schema page from the log and miss the damage.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }

        // An open pooled connection may still hold the schema in memory. Without idle connections
        // in the pool, the next read has to go to the damaged file.
        SqliteConnection.ClearAllPools();
        DamageSchemaPage(_s.DatabasePath);
        using var http = new HttpClient { BaseAddress = _s.Host.Root };

        using var ready = await http.GetAsync("readyz");
        var body = await ready.Content.ReadAsStringAsync();

        Assert.Equal(503, (int)ready.StatusCode);
        Assert.Equal("not ready: database damaged\n", body);
        // The reply gives the kind of failure but must not tell a caller where the database lies.
        Assert.DoesNotContain(_s.DatabasePath, body, StringComparison.Ordinal);
        Assert.Equal(200, (int)(await http.GetAsync("healthz")).StatusCode);
    }

    [Fact]
    public async Task MetricsCountRequestsByRoutePatternAndSettlementsByOutcomeAndReadTheEscrow()
    {
        // Three matches end in three states: both players of the first name p1 as winner
        // (settled), the second gets no report (open), and in the third each player names himself
        // (disputed).
        var (p1, p2) = await _s.ReadyPair();
        var settled = await _s.Register(p1, p2);
        var (p3, p4) = await _s.ReadyPair();
        var open = await _s.Register(p3, p4);
        var (p5, p6) = await _s.ReadyPair();
        var disputed = await _s.Register(p5, p6);
        Assert.False((await _s.Report(p1, settled, p1.Id)).Error);
        Assert.False((await _s.Report(p2, settled, p1.Id)).Error);
        Assert.False((await _s.Report(p5, disputed, p5.Id)).Error);
        Assert.False((await _s.Report(p6, disputed, p6.Id)).Error);
        // One request with a real match id in its path, which must be counted under the pattern
        // with {id} and not under the id.
        await _s.Info(p3, open);

        var text = await Scrape();
        var metrics = Parse(text);

        Assert.Equal(1, metrics["kickduel_platform_settlements_total{outcome=\"settled\",by=\"players\"}"]);
        Assert.Equal(1, metrics["kickduel_platform_settlements_total{outcome=\"disputed\",by=\"players\"}"]);
        // All 200 tokens belong to the open match: the single refund further down brings the
        // figure to 0, so the settled and the disputed match hold nothing here.
        Assert.Equal(200, metrics["kickduel_platform_escrow_held_tokens"]);
        Assert.Equal(1, metrics["kickduel_platform_open_matches"]);
        // One for each of the three Register calls, whatever became of the match later.
        Assert.Equal(3, metrics["kickduel_platform_http_requests_total{route=\"/api/v1/playgame\",method=\"POST\",status=\"200\"}"]);
        Assert.Equal(1, metrics["kickduel_platform_http_requests_total{route=\"/api/v1/get-gameinfo/{id}\",method=\"GET\",status=\"200\"}"]);
        Assert.True(metrics["process_cpu_seconds_total"] > 0);

        // Raw paths carry ids and codes; tokens and secrets never appear.
        foreach (var secret in new[] { open, settled, p1.Id, p1.Token, p1.Name, "room-secret-of-the-test" })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }

        // Settling the last one moves the counter and empties the escrow.
        _s.Clock.Advance(_s.Options.UnreportedRefundTimeout + TimeSpan.FromMinutes(1));
        // The clock is moved by hand to one minute past the timeout, so no real waiting is needed.
        // A request follows before the metrics are read again.
        await _s.Balance(p3);
        var after = Parse(await Scrape());
        Assert.Equal(1, after["kickduel_platform_settlements_total{outcome=\"refunded\",by=\"timeout\"}"]);
        Assert.Equal(0, after["kickduel_platform_escrow_held_tokens"]);
    }

    [Fact]
    public async Task UnknownPathsAndOddMethodsMakeOneSeriesEach()
    {
        using var http = new HttpClient { BaseAddress = _s.Host.Root };
        await http.GetAsync("api/v1/no-such-route/secret-code-1");
        await http.GetAsync("elsewhere/secret-code-2");
        // The path is a known route here and only the method is odd, so this checks the method
        // label apart from the route label.
        await http.SendAsync(new HttpRequestMessage(new HttpMethod("BREW"), "api/v1/signup"));

        var text = await Scrape();

        // Two different unknown paths add up to 2 in one series. If the raw path or method became
        // a label, each new spelling sent by a client would add another series.
        Assert.Equal(2, Parse(text)["kickduel_platform_http_requests_total{route=\"none\",method=\"GET\",status=\"404\"}"]);
        Assert.Contains("method=\"other\"", text, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-code", text, StringComparison.Ordinal);
        Assert.DoesNotContain("BREW", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task WithOpsUrlsHealthAndMetricsAnswerOnlyThereAndTheApiOnlyOnItsOwnAddress()
    {
        using var split = new ServerFixture(o => o.OpsUrls = "http://127.0.0.1:0");
        // Both addresses ask for port 0, so they must come out as two different ones for the
        // checks below to mean anything.
        Assert.NotEqual(split.Host.Root, split.Host.OpsRoot);
        await split.SignUp();
        using var main = new HttpClient { BaseAddress = split.Host.Root };
        using var ops = new HttpClient { BaseAddress = split.Host.OpsRoot };

        foreach (var path in new[] { "healthz", "readyz", "metrics" })
        {
            Assert.Equal(404, (int)(await main.GetAsync(path)).StatusCode);
            Assert.Equal(200, (int)(await ops.GetAsync(path)).StatusCode);
        }

        Assert.Equal(404, (int)(await ops.PostAsync("api/v1/signup", new FormUrlEncodedContent([]))).StatusCode);
        // The sign-up came in on the main address, yet it is counted in the metrics served on the
        // other one. The refused POST just above has status 404 and so does not add to this
        // series.
        Assert.Contains("kickduel_platform_http_requests_total{route=\"/api/v1/signup\",method=\"POST\",status=\"200\"} 1", await ops.GetStringAsync("metrics"), StringComparison.Ordinal);
    }

    private async Task<string> Scrape()
    {
        using var http = new HttpClient { BaseAddress = _s.Host.Root };
        using var reply = await http.GetAsync("metrics");
        Assert.Equal(200, (int)reply.StatusCode);
        // Only the start is compared, because the content type may carry parameters after the
        // media type.
        Assert.StartsWith("text/plain", reply.Content.Headers.ContentType?.ToString(), StringComparison.Ordinal);
        return await reply.Content.ReadAsStringAsync();
    }

    /// <summary>Sample lines of the text format as "name{labels}" to value.</summary>
    private static Dictionary<string, double> Parse(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith('#'))
            .Select(l => (Key: l[..l.LastIndexOf(' ')], Value: double.Parse(l[(l.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)))
            .ToDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>Overwrites the schema page after the file header: no statement can be prepared, every read fails as corrupt.</summary>
    private static void DamageSchemaPage(string path)
    {
        // FileMode.Open writes in place and keeps the file's length, so the pages after the first
        // stay as they were.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        // The first 100 bytes are the SQLite file header. They stay intact, so the file still
        // looks like a database; the 3996 bytes written next run up to offset 4096.
        file.Position = 100;
        file.Write([.. Enumerable.Repeat((byte)0xA5, 4096 - 100)]);
    }
}
