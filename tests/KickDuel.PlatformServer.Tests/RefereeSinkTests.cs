/*
 * Runs the room server's PlatformRefereeSink against a real platform server, with a
 * ScriptedHandler between them that can fail, stall or pass each request. A test registers a
 * staked match, queues a claim and then a result, and waits with DrainAsync before it looks at
 * deliveries, log lines and the match's state. Delivery runs in the background, so the log and the
 * handler's records are concurrent collections. Disposing the class adds two checks to every test:
 * the ledger balances and the secret is not in the log.
 */
using System.Collections.Concurrent;
using System.Net;
using KickDuel.Net.Rooms;
using KickDuel.RoomServer;

namespace KickDuel.PlatformServer.Tests;

public sealed class RefereeSinkTests : IDisposable
{
    private const string Secret = "sink-test-secret";
    private const string Room = "room-3";
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(30);
    private readonly ConcurrentQueue<string> _log = new();
    private readonly ServerFixture _s = new(o => o.RoomAuthSecret = Secret);

    public void Dispose()
    {
        // The checks come before the fixture goes, because the audit still needs its database.
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        Assert.DoesNotContain(_log, l => l.Contains(Secret, StringComparison.Ordinal));
        _s.Dispose();
    }

    /// <summary>
    /// Delays are in milliseconds so that retries fit in a test. The default GiveUpAfter of 30
    /// minutes is far beyond Budget, so a message is given up for lack of time only where a test
    /// passes a shorter value.
    /// </summary>
    private PlatformRefereeSink Sink(ScriptedHandler handler, string secret = Secret, TimeSpan? giveUpAfter = null) => new(
        new Uri(_s.Host.BaseUrl),
        secret,
        new PlatformRefereeSinkOptions
        {
            AttemptTimeout = TimeSpan.FromMilliseconds(300),
            FirstRetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(40),
            GiveUpAfter = giveUpAfter ?? TimeSpan.FromMinutes(30),
            Log = _log.Enqueue,
        },
        handler);

    private async Task<(Account P1, Account P2, string Id)> Match()
    {
        var (p1, p2) = await _s.ReadyPair();
        return (p1, p2, await _s.Register(p1, p2, roomId: Room));
    }

    private static RefereeClaim ClaimOf((Account P1, Account P2, string Id) m) => new(m.Id, Room, "1", m.P1.Id, m.P2.Id);

    /// <summary>
    /// A null winner reports a match nobody won. The first test sees such a match leave the
    /// player's balance at 1000.
    /// </summary>
    private static RefereeResult ResultOf((Account P1, Account P2, string Id) m, Account? winner) => new(m.Id, Room, "1", m.P1.Id, m.P2.Id, winner?.Id, "rounds");

    [Fact]
    public async Task AResultWaitsForItsClaimThroughFailuresWhileOtherMatchesGoAhead()
    {
        var slow = await Match();
        var quick = await Match();

        // The slow match's claim meets every kind of passing trouble once, in turn, and then passes only once
        // the quick match is through: a sink that held the quick one up behind it would deliver the slow one first.
        ScriptedHandler? scripted = null;
        // The script reads Delivered of the handler it belongs to, so it goes through a variable
        // declared earlier. That variable is set before the sink sends anything.
        using var handler = scripted = new ScriptedHandler(async (path, matchId, attempt, ct) =>
        {
            if (matchId != slow.Id || !path.EndsWith("referee-claim", StringComparison.Ordinal))
            {
                return null;
            }

            // The numbers count attempts at this one claim, so each retry moves on to the next
            // kind of trouble.
            switch (attempt)
            {
                case 1: throw new HttpRequestException("connection refused", null, HttpStatusCode.ServiceUnavailable);
                case 2: return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);
                case 3: return new HttpResponseMessage(HttpStatusCode.TooManyRequests);
                case 4:
                    // Never answers; the token ends the wait when the sink's 300 ms attempt
                    // timeout expires, which gives the "no reply within" log line.
                    await Task.Delay(Timeout.Infinite, ct);
                    return null;
                default:
                    // Polls for the quick match's result. The attempt timeout can cut this wait
                    // short too; the next attempt then lands here again, until the result is
                    // through and null lets the claim pass to the server.
                    for (var tries = 0; tries < 1000 && !scripted!.Delivered.Contains(("referee-result", quick.Id)); tries++)
                    {
                        await Task.Delay(10, ct);
                    }

                    return null;
            }
        });
        using var sink = Sink(handler);
        // The slow match is queued first, so a sink with a single queue for all matches would have
        // to finish it before the quick one.
        sink.Claim(ClaimOf(slow));
        sink.Report(ResultOf(slow, slow.P2));
        sink.Claim(ClaimOf(quick));
        sink.Report(ResultOf(quick, null));
        Assert.True(await sink.DrainAsync(Budget));
        Assert.Equal(0, sink.Pending);

        var delivered = handler.Delivered.ToList();
        Assert.Equal([("referee-claim", slow.Id), ("referee-result", slow.Id)], delivered.Where(d => d.MatchId == slow.Id));
        Assert.Equal([("referee-claim", quick.Id), ("referee-result", quick.Id)], delivered.Where(d => d.MatchId == quick.Id));
        // Within a match the claim comes before the result, but the quick match's result must
        // overtake the slow match's claim.
        Assert.True(delivered.IndexOf(("referee-result", quick.Id)) < delivered.IndexOf(("referee-claim", slow.Id)), "a failing match held up another");

        var settled = await _s.Info(slow.P1, slow.Id);
        Assert.Equal("referee", settled.GetProperty("settledBy").GetString());
        Assert.Equal(slow.P2.Id, settled.GetProperty("winner").GetString());
        Assert.Equal("null", (await _s.Info(quick.P1, quick.Id)).GetProperty("winner").GetString());
        Assert.Equal(1100, await _s.Balance(slow.P2));
        Assert.Equal(1000, await _s.Balance(quick.P2));
        foreach (var trouble in new[] { "unreachable", "HTTP 503", "HTTP 429", "no reply within" })
        {
            Assert.Contains(_log, l => l.Contains(slow.Id, StringComparison.Ordinal) && l.Contains(trouble, StringComparison.Ordinal));
        }

        Assert.Contains(_log, l => l.Contains($"referee result of match {slow.Id} (room {Room}) delivered: match settled", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AClearRefusalIsGivenUpAtOnceAndPassingTroubleAfterTheTotalTime()
    {
        var m = await Match();
        using var handler = new ScriptedHandler((_, _, _, _) => Task.FromResult<HttpResponseMessage?>(null));
        using (var wrongSecret = Sink(handler, secret: "not-" + Secret))
        {
            wrongSecret.Claim(ClaimOf(m));
            wrongSecret.Report(ResultOf(m, m.P1));
            Assert.True(await wrongSecret.DrainAsync(Budget));
        }

        // One attempt for the claim and one for the result: a 403 is final and is not retried.
        Assert.Equal(2, handler.Attempts);
        Assert.Contains(_log, l => l.Contains($"referee result of match {m.Id}", StringComparison.Ordinal) && l.Contains("given up: HTTP 403 room secret refused", StringComparison.Ordinal));
        // The wrong secret contains the right one, so the check in Dispose would catch it as well.
        Assert.DoesNotContain(_log, l => l.Contains("not-" + Secret, StringComparison.Ordinal));
        Assert.Equal("open", (await _s.Info(m.P1, m.Id)).GetProperty("state").GetString());

        // Always overloaded: retried until the total time is up, then the next message of the match gets its turn.
        using var busy = new ScriptedHandler((_, _, _, _) => Task.FromResult<HttpResponseMessage?>(new HttpResponseMessage(HttpStatusCode.ServiceUnavailable)));
        // The 200 ms leave room for several retries at delays of 10 to 40 ms, and the claim and
        // the result each get their own give-up line.
        using (var sink = Sink(busy, giveUpAfter: TimeSpan.FromMilliseconds(200)))
        {
            sink.Claim(ClaimOf(m));
            sink.Report(ResultOf(m, m.P1));
            Assert.True(await sink.DrainAsync(Budget));
        }

        Assert.Contains(_log, l => l.Contains($"referee claim of match {m.Id} (room {Room}) given up after", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains($"referee result of match {m.Id} (room {Room}) given up after", StringComparison.Ordinal));
        // Two messages without a retry would make exactly 2 attempts, so more than 2 proves
        // retrying.
        Assert.True(busy.Attempts > 2, $"{busy.Attempts} attempts");
        Assert.Equal("open", (await _s.Info(m.P1, m.Id)).GetProperty("state").GetString());
    }

    [Fact]
    public async Task ShuttingDownDropsWhatIsUndeliveredWithALogLine()
    {
        var m = await Match();
        using var hanging = new ScriptedHandler(async (_, _, _, ct) =>
        {
            await Task.Delay(Timeout.Infinite, ct);
            return null;
        });
        // No using here, because the test disposes the sink midway and goes on to check it
        // afterwards.
        var sink = Sink(hanging);
        sink.Claim(ClaimOf(m));
        sink.Report(ResultOf(m, m.P1));
        // False means the 50 ms ran out with messages still pending. The claim hangs, and the
        // result waits behind it.
        Assert.False(await sink.DrainAsync(TimeSpan.FromMilliseconds(50)));
        sink.Dispose();
        Assert.Equal(0, sink.Pending);
        Assert.Contains(_log, l => l.Contains($"referee result of match {m.Id} (room {Room}) dropped", StringComparison.Ordinal));
        // After Dispose a new claim is ignored: it neither throws nor counts as pending.
        sink.Claim(ClaimOf(m));
        Assert.Equal(0, sink.Pending);
    }

    /// <summary>
    /// Passes requests to the real server unless the script answers (or throws) first for that path, match
    /// and attempt number; records the requests the server accepted, in order.
    /// </summary>
    private sealed class ScriptedHandler(Func<string, string, int, CancellationToken, Task<HttpResponseMessage?>> script) : DelegatingHandler(new SocketsHttpHandler())
    {
        /// <summary>
        /// Counted by path and match together, so a claim's retries do not shift the numbering of
        /// the result or of another match.
        /// </summary>
        private readonly ConcurrentDictionary<(string, string), int> _attempts = new();
        private int _total;

        public ConcurrentQueue<(string Path, string MatchId)> Delivered { get; } = new();

        public int Attempts => _total;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Counts before the script runs, so attempts it fails or stalls are included.
            Interlocked.Increment(ref _total);
            // The last segment of the path, such as "referee-claim", is the name the scripts and
            // Delivered use.
            var path = request.RequestUri!.Segments[^1];
            var form = await request.Content!.ReadAsStringAsync(cancellationToken);
            // Takes the id from the form text without decoding it, so it matches only ids that
            // need no escaping. A form without gameId makes First throw.
            var matchId = form.Split('&').Select(f => f.Split('=')).First(f => f[0] == "gameId")[1];
            var attempt = _attempts.AddOrUpdate((path, matchId), 1, (_, n) => n + 1);
            if (await script(path, matchId, attempt, cancellationToken) is { } scripted)
            {
                return scripted;
            }

            var response = await base.SendAsync(request, cancellationToken);
            // Only a success from the real server is recorded. Scripted replies have returned
            // above and refusals fail this test, so Delivered lists what was accepted, in order of
            // the replies.
            if (response.IsSuccessStatusCode)
            {
                Delivered.Enqueue((path, matchId));
            }

            return response;
        }
    }
}
