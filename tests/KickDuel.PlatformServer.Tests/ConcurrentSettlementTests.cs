/*
 * Fires requests for the same matches at the same moment and checks that money moves once per
 * match. The tests race reports on many matches, registrations that share a player, and reports
 * sent through two servers on one database. Each starts its requests together, awaits them all,
 * then compares replies, balances or ledger entries with what a single settlement or stake would
 * leave, and ends with an audit of the books.
 */
namespace KickDuel.PlatformServer.Tests;

public sealed class ConcurrentSettlementTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public async Task ReportsRacingOnManyMatchesSettleEachExactlyOnce()
    {
        var matches = new List<(Account P1, Account P2, string Id)>();
        for (var i = 0; i < 8; i++)
        {
            var (p1, p2) = await _s.ReadyPair();
            matches.Add((p1, p2, await _s.Register(p1, p2)));
        }

        // Each player fires its report several times at once, on every match at once, mixed with refused
        // reports of a stranger that commit alongside them and must undo nothing but themselves.
        var stranger = await _s.SignUp();
        // ToList runs the query at once, so all 8 × 6 × 3 = 144 requests are started before any is
        // awaited.
        var reports = matches.SelectMany(m => Enumerable.Range(0, 6).SelectMany(_ => new[]
        {
            _s.Report(m.P1, m.Id, m.P1.Id),
            _s.Report(stranger, m.Id, stranger.Id),
            _s.Report(m.P2, m.Id, m.P1.Id),
        })).ToList();
        var replies = await Task.WhenAll(reports);
        // The stranger reports 6 times per match, which makes 48 refusals over 8 matches.
        Assert.Equal(matches.Count * 6, replies.Count(r => r.Error && r.Reason == "not a player of this match"));
        Assert.All(replies.Where(r => r.Status == 200), r => Assert.False(r.Error, r.Body));
        // The two players send 12 reports per match, 96 in all, and each must succeed: a repeated
        // report is answered normally even when the match is already settled.
        Assert.Equal(matches.Count * 12, replies.Count(r => r.Status == 200));

        foreach (var (p1, p2, id) in matches)
        {
            // Each player stakes 100 and the winner gets 200, so from 1000 the winner ends at 1100
            // and the loser at 900. A second settlement would show up as a further payout entry.
            Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake"), (p1.Id, 200L, "payout")], LedgerAudit.EntriesOf(_s.DatabasePath, id));
            Assert.Equal(1100, await _s.Balance(p1));
            Assert.Equal(900, await _s.Balance(p2));
        }

        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
    }

    [Fact]
    public async Task RacingRegistrationsStakeAPlayerInOneMatchOnly()
    {
        var (p1, p2) = await _s.ReadyPair();
        var p3 = await _s.SignUp();
        await _s.Balance(p3);
        var replies = await Task.WhenAll(Enumerable.Range(0, 4).SelectMany(_ => new[] { _s.Play(p1, p1, p2), _s.Play(p1, p1, p3) }));
        // All 8 requests want to stake p1, so one wins and the other 7 must be refused.
        Assert.Single(replies, r => !r.Error);
        Assert.Equal(900, await _s.Balance(p1));
        // Which opponent gets the match is left to the race, so only the sum is fixed: one has
        // staked and holds 900, the other still has 1000.
        Assert.Equal(1900, await _s.Balance(p2) + await _s.Balance(p3));
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
    }

    [Fact]
    public async Task TwoServersOnOneDatabaseSettleAMatchOnce()
    {
        // A second server on the same database (here a second host): SQLite keeps it out by BEGIN IMMEDIATE,
        // PostgreSQL by the locks of the rows a write decides on.
        var options = new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabaseProvider = _s.Options.DatabaseProvider,
            DatabasePath = _s.DatabasePath,
            PasswordIterations = 1000,
            Time = _s.Clock,
        };
        await using var second = await PlatformServerHost.StartAsync(options);
        using var http2 = new HttpClient { BaseAddress = new Uri(second.BaseUrl) };
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);

        // Takes the client as an argument so the same report can go through either server. The
        // tokens come from the first server's sign-ups, and the second has to accept them too.
        async Task<Reply> ReportVia(HttpClient http, Account who)
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, "endgame")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("gameId", id), KeyValuePair.Create("winner", "null")]),
            };
            req.Headers.Add("x-access-token", who.Token);
            using var res = await http.SendAsync(req);
            return new Reply((int)res.StatusCode, await res.Content.ReadAsStringAsync());
        }

        // Each round sends both players' reports through both servers, so 5 rounds make 20
        // requests, 10 to each server.
        var all = await Task.WhenAll(Enumerable.Range(0, 5).SelectMany(_ => new[]
        {
            ReportVia(_s.Http, p1), ReportVia(http2, p2), ReportVia(http2, p1), ReportVia(_s.Http, p2),
        }));
        Assert.All(all, r => Assert.False(r.Error, r.Body));
        // Two entries are the stakes and two come from settling without a winner; settling again
        // through the other server would add more.
        Assert.Equal(4, LedgerAudit.EntriesOf(_s.DatabasePath, id).Count);
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
    }
}
