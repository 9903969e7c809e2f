/*
 * Exercises the two referee routes of the platform server over HTTP: a claim, which marks a staked
 * match as refereed, and a result, which settles it. A typical test registers a match between two
 * funded accounts, posts claims and results under the shared room secret, mixes in the players'
 * own reports, moves the manual clock, and then compares the match record, the balances and the
 * ledger entries. xUnit builds a new instance for each case, so server, database and log queue are
 * not shared between cases. Dispose audits the books afterwards, so a case whose own asserts pass
 * can still fail there.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace KickDuel.PlatformServer.Tests;

public sealed class RefereeTests : IDisposable
{
    /// <summary>
    /// Goes both into the server's options and into the request header. Dispose also searches the
    /// log for it, so it must stay a text that no ordinary log line would contain.
    /// </summary>
    private const string Secret = "referee-test-secret";
    private const string Room = "room-7";
    /// <summary>
    /// Concurrent because requests in flight together, as in the racing test, can log from several
    /// threads at once.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();
    private readonly ServerFixture _s;

    public RefereeTests() => _s = new ServerFixture(o =>
    {
        o.RoomAuthSecret = Secret;
        // Tests move the server's clock by whole timeouts and then go on using the tokens from
        // sign-up, so the lifetime must be longer than the largest advance.
        o.AccessTokenLifetime = TimeSpan.FromDays(30);
        o.Log = _log.Enqueue;
    });

    public void Dispose()
    {
        // The audit has to run before the fixture is disposed, because disposing it drops the
        // database the audit reads.
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        Assert.DoesNotContain(_log, l => l.Contains(Secret, StringComparison.Ordinal));
        _s.Dispose();
    }

    /// <summary>
    /// The arguments a and b are sent as player1 and player2 in that order, so a caller can swap
    /// them to test that order does not matter. The reply comes back unchecked, since some callers
    /// expect a refusal.
    /// </summary>
    private static Task<Reply> Claim(ServerFixture s, string matchId, string a, string b, string room = Room, string? secret = Secret) =>
        Send(s, "room/referee-claim", secret, ("gameId", matchId), ("roomId", room), ("player1", a), ("player2", b));

    /// <summary>
    /// The winner is a player's id or the literal text "null" for a draw; the server refuses a
    /// result without that field.
    /// </summary>
    private static Task<Reply> Result(ServerFixture s, string matchId, string a, string b, string winner, string room = Room, string? secret = Secret, string reason = "rounds") =>
        Send(s, "room/referee-result", secret, ("gameId", matchId), ("roomId", room), ("player1", a), ("player2", b), ("winner", winner), ("reason", reason));

    /// <summary>
    /// A null secret leaves the header out altogether, which is a different case from a wrong
    /// value. No access token is sent either, so the room secret is the request's only credential.
    /// </summary>
    private static Task<Reply> Send(ServerFixture s, string route, string? secret, params (string Key, string Value)[] fields)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, route) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))) };
        if (secret is not null)
        {
            req.Headers.Add("x-room-secret", secret);
        }

        return s.Send(req, null);
    }

    /// <summary>
    /// Gives C# null when the side has not reported, while a reported draw comes back as the string
    /// "null". A side missing from the JSON makes GetProperty throw, so a renamed field fails the
    /// test instead of passing as "no report".
    /// </summary>
    private static string? ReportOf(JsonElement match, string side) =>
        match.GetProperty("reports").GetProperty(side) is { ValueKind: JsonValueKind.String } r ? r.GetString() : null;

    /// <summary>
    /// The count shows what has happened to the money: 2 entries are the stakes alone, 3 are the
    /// stakes and one payout, 4 are the stakes and two returns.
    /// </summary>
    private List<(string User, long Amount, string Kind)> Entries(string id) => LedgerAudit.EntriesOf(_s.DatabasePath, id);

    /// <summary>Every refusal leaves the match open, unclaimed and its stakes in escrow.</summary>
    [Theory]
    [InlineData("claim", "no secret", 403, "room secret refused")]
    [InlineData("result", "wrong secret", 403, "room secret refused")]
    [InlineData("claim", "stranger", 403, "not the players of this match")]
    [InlineData("result", "one player twice", 403, "not the players of this match")]
    [InlineData("claim", "other room", 409, "match registered in another room")]
    [InlineData("result", "other room", 409, "match registered in another room")]
    [InlineData("result", "unknown match", 404, "match not found")]
    [InlineData("claim", "not an id", 400, "gameId is not a match id")]
    [InlineData("result", "stranger wins", 400, "winner must be one of the players or \"null\"")]
    [InlineData("result", "no winner", 400, "missing field \"winner\"")]
    [InlineData("result", "long reason", 400, "reason must be at most 64 printable characters")]
    [InlineData("claim", "route off", 404, "not found")]
    public async Task RefusedClaimsAndResultsChangeNothing(string route, string fault, int status, string reason)
    {
        var (p1, p2) = await _s.ReadyPair();
        var stranger = await _s.SignUp();
        var id = await _s.Register(p1, p2, roomId: Room);
        // Starts from a request that would be accepted; the switch then spoils a single value, so
        // the refusal can only come from that fault. "route off" has no case there because it
        // changes the server, not the request.
        var (matchId, a, b, room, secret, winner, why) = (id, p1.Id, p2.Id, Room, (string?)Secret, (string?)p1.Id, "rounds");
        switch (fault)
        {
            case "no secret": secret = null; break;
            case "wrong secret": secret = Secret + "x"; break;
            case "stranger": b = stranger.Id; break;
            // Both ids belong to the match here, so checking each one for membership would let
            // this through; the two together must be the registered pair.
            case "one player twice": b = p1.Id; break;
            case "other room": room = "room-8"; break;
            // Passes the id format check and fails only at the lookup, hence 404, while "../x" is
            // stopped earlier with 400.
            case "unknown match": matchId = "0123456789abcdef01234567"; break;
            case "not an id": matchId = "../x"; break;
            case "stranger wins": winner = stranger.Id; break;
            case "no winner": winner = null; break;
            // One character over the limit of 64, the shortest reason that is refused for its
            // length.
            case "long reason": why = new string('r', 65); break;
        }

        // A fixture without options has no room secret, and its referee routes then answer 404.
        // The match still lives on _s, which is why the checks at the end read from there.
        using var off = fault == "route off" ? new ServerFixture() : null;
        var server = off ?? _s;
        List<(string, string)> fields = [("gameId", matchId), ("roomId", room), ("player1", a), ("player2", b)];
        if (route == "result")
        {
            fields.Add(("reason", why));
            // A null winner is left out of the form, so the server reports a missing field and not
            // a bad value.
            if (winner is not null)
            {
                fields.Add(("winner", winner));
            }
        }

        var reply = await Send(server, "room/referee-" + route, secret, [.. fields]);
        Assert.Equal(status, reply.Status);
        Assert.Equal(reason, reply.Reason);

        var info = await _s.Info(p1, id);
        Assert.Equal("open", info.GetProperty("state").GetString());
        Assert.False(info.GetProperty("refereed").GetBoolean());
        Assert.Null(ReportOf(info, "referee"));
        // Only the two stakes are booked; a payout or a refund would have added entries.
        Assert.Equal(2, Entries(id).Count);
    }

    /// <summary>
    /// Each player starts with 1000 and stakes 100. A win gives 1000 - 100 + 200 = 1100 against
    /// 900, and a draw returns both stakes.
    /// </summary>
    [Theory]
    [InlineData("p1", 1100, 900)]
    [InlineData("p2", 900, 1100)]
    [InlineData("null", 1000, 1000)]
    public async Task AClaimedMatchSettlesOnlyOnTheRefereesResultWhateverThePlayersSay(string refereeSays, long balance1, long balance2)
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2, roomId: Room);
        var winner = refereeSays switch { "p1" => p1.Id, "p2" => p2.Id, _ => "null" };

        // The players are named in the opposite order to the registration, and the claim must
        // still be accepted.
        var claimed = await Claim(_s, id, p2.Id, p1.Id);
        Assert.False(claimed.Error, claimed.Body);
        Assert.True(claimed.Data.GetProperty("refereed").GetBoolean());
        Assert.Equal(JsonValueKind.Null, claimed.Data.GetProperty("settledBy").ValueKind);

        // Both name themselves: today's rules would dispute and refund; a claimed match only records them.
        var own1 = await _s.Report(p1, id, p1.Id);
        var own2 = await _s.Report(p2, id, p2.Id);
        Assert.False(own2.Error, own2.Body);
        Assert.Equal("open", own2.Data.GetProperty("state").GetString());
        Assert.False(own2.Data.GetProperty("status").GetBoolean());
        Assert.Equal(p1.Id, ReportOf(own1.Data, "player1"));
        // Conflicting reports would normally return the stakes at once, which would show here as
        // four entries.
        Assert.Equal(2, Entries(id).Count);

        var result = await Result(_s, id, p1.Id, p2.Id, winner);
        Assert.False(result.Error, result.Body);
        Assert.True(result.Data.GetProperty("status").GetBoolean());
        Assert.Equal("settled", result.Data.GetProperty("state").GetString());
        Assert.Equal(winner, result.Data.GetProperty("winner").GetString());
        Assert.Equal("referee", result.Data.GetProperty("settledBy").GetString());
        Assert.Equal(winner, ReportOf(result.Data, "referee"));
        Assert.Equal("rounds", result.Data.GetProperty("refereeReason").GetString());
        Assert.Equal(p1.Id, ReportOf(result.Data, "player1"));
        Assert.Equal(p2.Id, ReportOf(result.Data, "player2"));
        Assert.Equal(balance1, await _s.Balance(p1));
        Assert.Equal(balance2, await _s.Balance(p2));
        // A draw books two returns on top of the two stakes, a win just one payout of 200.
        Assert.Equal(refereeSays == "null" ? 4 : 3, Entries(id).Count);

        // Later reports, repeated results and claims return the record and move nothing.
        Assert.Equal(winner, (await _s.Report(p1, id, "null")).Data.GetProperty("winner").GetString());
        // Repeating a result or a claim is answered without an error, so a sender that got no
        // reply can send it again.
        Assert.False((await Result(_s, id, p1.Id, p2.Id, winner)).Error);
        Assert.False((await Claim(_s, id, p1.Id, p2.Id)).Error);
        Assert.Equal(balance1, await _s.Balance(p1));
        Assert.Equal(balance2, await _s.Balance(p2));
        // Id, room and outcome must stand in the same log line, so that one line is enough to
        // trace a settlement.
        Assert.Contains(_log, l => l.Contains(id, StringComparison.Ordinal) && l.Contains(Room, StringComparison.Ordinal) && l.Contains("settled by referee", StringComparison.Ordinal));
        Assert.Contains(_log, l => l.Contains(id, StringComparison.Ordinal) && l.Contains("claimed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APlayerReportAfterTheRefereesResultIsKeptBesideItAndMovesNothing()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2, roomId: Room);

        // A result without a claim claims and settles in one step.
        var result = await Result(_s, id, p1.Id, p2.Id, p1.Id, reason: "left");
        Assert.True(result.Data.GetProperty("refereed").GetBoolean());
        Assert.Equal("referee", result.Data.GetProperty("settledBy").GetString());
        Assert.Equal(1100, await _s.Balance(p1));

        // The loser, who left, names himself the winner at his next sign-in.
        var misreport = await _s.Report(p2, id, p2.Id);
        Assert.False(misreport.Error, misreport.Body);
        Assert.Equal(p1.Id, misreport.Data.GetProperty("winner").GetString());
        Assert.Equal(p2.Id, ReportOf(misreport.Data, "player2"));
        // The referee's result fills only the referee's own slot; player1 never reported and his
        // slot stays empty.
        Assert.Null(ReportOf(misreport.Data, "player1"));
        Assert.Equal(900, await _s.Balance(p2));
        Assert.Equal(3, Entries(id).Count);
    }

    [Fact]
    public async Task TheRefereesResultOnAMatchThePlayersAlreadySettledIsOnlyKept()
    {
        var (p1, p2) = await _s.ReadyPair();
        // Registered without a room, and the claim and result below, sent from "any-room", are
        // accepted.
        var id = await _s.Register(p1, p2);
        await _s.Report(p1, id, p1.Id);
        var settled = await _s.Report(p2, id, p1.Id);
        Assert.Equal("players", settled.Data.GetProperty("settledBy").GetString());
        Assert.False(settled.Data.GetProperty("refereed").GetBoolean());

        var claim = await Claim(_s, id, p1.Id, p2.Id, room: "any-room");
        Assert.False(claim.Error, claim.Body);
        // A claim that comes after settlement is answered normally but does not turn the match
        // into a refereed one.
        Assert.False(claim.Data.GetProperty("refereed").GetBoolean());

        var late = await Result(_s, id, p1.Id, p2.Id, p2.Id, room: "any-room");
        Assert.False(late.Error, late.Body);
        // The referee names p2, yet the stored winner and the money stay with p1. The differing
        // word is kept only as the referee's report and as a "disagrees" line in the log.
        Assert.Equal(p1.Id, late.Data.GetProperty("winner").GetString());
        Assert.Equal("players", late.Data.GetProperty("settledBy").GetString());
        Assert.Equal(p2.Id, ReportOf(late.Data, "referee"));
        Assert.Equal(1100, await _s.Balance(p1));
        Assert.Equal(3, Entries(id).Count);
        Assert.Contains(_log, l => l.Contains(id, StringComparison.Ordinal) && l.Contains("disagrees", StringComparison.Ordinal));

        // The referee's first word stays; a different second one is not stored over it.
        var second = await Result(_s, id, p1.Id, p2.Id, "null", room: "any-room");
        Assert.False(second.Error, second.Body);
        Assert.Equal(p2.Id, ReportOf(second.Data, "referee"));
    }

    /// <summary>A claimed match whose referee stays silent falls back to the players' rules after RefereeTimeout.</summary>
    [Theory]
    [InlineData("both own", "disputed", "null", "players", 1000)]
    [InlineData("p2 concedes", "settled", "p1", "timeout", 1100)]
    [InlineData("after lapse both p1", "settled", "p1", "players", 1100)]
    [InlineData("none", "refunded", "null", "timeout", 1000)]
    [InlineData("late referee", "settled", "p2", "referee", 900)]
    public async Task ASilentRefereesMatchFallsBackToThePlayersRules(string reports, string state, string winner, string settledBy, long balance1)
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2, roomId: Room);
        // Maps the names used in the test data to account ids; any other text becomes "null",
        // which the server uses for "no winner".
        string Who(string w) => w switch { "p1" => p1.Id, "p2" => p2.Id, _ => "null" };
        Assert.False((await Claim(_s, id, p1.Id, p2.Id)).Error);
        // These reports arrive while the referee's window is still open, so they are held; the
        // second switch holds what happens once the window has passed.
        switch (reports)
        {
            case "both own":
                await _s.Report(p1, id, p1.Id);
                await _s.Report(p2, id, p2.Id);
                break;
            case "p2 concedes":
                await _s.Report(p2, id, p1.Id);
                break;
        }

        // Stops one second short, where the match must still be open, then adds that second.
        // Reaching exactly RefereeTimeout is therefore enough for the window to lapse.
        _s.Clock.Advance(_s.Options.RefereeTimeout - TimeSpan.FromSeconds(1));
        Assert.Equal("open", (await _s.Info(p1, id)).GetProperty("state").GetString());
        _s.Clock.Advance(TimeSpan.FromSeconds(1));
        switch (reports)
        {
            case "after lapse both p1":
                // After the lapse one report is still not enough; the second, agreeing one settles
                // the match at once and counts as settled by the players.
                Assert.Equal("open", (await _s.Report(p1, id, p1.Id)).Data.GetProperty("state").GetString());
                await _s.Report(p2, id, p1.Id);
                break;
            case "none":
                Assert.Equal("open", (await _s.Info(p1, id)).GetProperty("state").GetString());
                // The window alone does not refund an unreported match. Adding the difference
                // brings the time since registration to exactly UnreportedRefundTimeout, which
                // must not be shorter than RefereeTimeout.
                _s.Clock.Advance(_s.Options.UnreportedRefundTimeout - _s.Options.RefereeTimeout);
                break;
            case "late referee":
                // Still open: the referee's result settles it, even after its window.
                await Result(_s, id, p1.Id, p2.Id, p2.Id);
                break;
        }

        // For "both own" and "p2 concedes" nothing is sent after the lapse, so this read must
        // already show the outcome that the passed time brings.
        var info = await _s.Info(p1, id);
        Assert.Equal(state, info.GetProperty("state").GetString());
        Assert.Equal(Who(winner), info.GetProperty("winner").GetString());
        Assert.Equal(settledBy, info.GetProperty("settledBy").GetString());
        // The mark from the claim stays even when the players' rules decided the match; settledBy
        // tells who did.
        Assert.True(info.GetProperty("refereed").GetBoolean());
        Assert.Equal(balance1, await _s.Balance(p1));
    }

    [Fact]
    public async Task RacingClaimsAndDifferingResultsSettleOnce()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2, roomId: Room);
        // Starts 5 x 4 = 20 requests without waiting between them. The two kinds of result name
        // different winners, so which one wins depends on arrival, and the checks below compare
        // against the stored winner instead of a fixed one. The player reports all come from p1
        // for himself, which cannot settle a match alone.
        var replies = await Task.WhenAll(Enumerable.Range(0, 5).SelectMany(_ => new[]
        {
            Claim(_s, id, p1.Id, p2.Id),
            Result(_s, id, p1.Id, p2.Id, p1.Id),
            Result(_s, id, p2.Id, p1.Id, p2.Id),
            _s.Report(p1, id, p1.Id),
        }));
        // Requests that lose the race get the stored record and not a conflict error.
        Assert.All(replies, r => Assert.False(r.Error, r.Body));

        var info = await _s.Info(p2, id);
        var winner = info.GetProperty("winner").GetString();
        Assert.Equal(winner, ReportOf(info, "referee"));
        Assert.Equal("referee", info.GetProperty("settledBy").GetString());
        // The whole list is compared in order: -100 - 100 + 200 = 0. A second settlement would add
        // another payout and break it.
        Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake"), (winner!, 200L, "payout")], Entries(id));
        Assert.Single(_log, l => l.Contains(id, StringComparison.Ordinal) && l.Contains("settled by referee", StringComparison.Ordinal));
    }
}
