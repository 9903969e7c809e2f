/*
 * Checks what get-history tells each player about his matches. The main test plays three matches,
 * one settled, one disputed and one left open, moving the clock between them, and then compares
 * the rows that the History helper fetches for two of the players.
 */
using System.Text.Json;

namespace KickDuel.PlatformServer.Tests;

public sealed class HistoryTests : IDisposable
{
    /// <summary>
    /// The logins last far longer than the two minutes by which the test moves the clock.
    /// </summary>
    private readonly ServerFixture _s = new(o => o.AccessTokenLifetime = TimeSpan.FromDays(30));

    public void Dispose()
    {
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        _s.Dispose();
    }

    /// <summary>Each row names the other player and carries the caller's own balance change, whichever seat he had.</summary>
    [Fact]
    public async Task HistoryIsNewestFirstWithTheOpponentAndTheCallersOwnChange()
    {
        var (ann, bob) = await _s.ReadyPair();
        var cid = await _s.SignUp();

        var won = await _s.Register(ann, bob);
        // Both name the same winner, which settles the match: Ann paid 100 and gets 200, a change
        // of +100.
        await _s.Report(ann, won, ann.Id);
        await _s.Report(bob, won, ann.Id);

        // The step in time gives the matches different start times, on which the newest-first
        // order can rest.
        _s.Clock.Advance(TimeSpan.FromMinutes(1));
        // The last match used up Ann's wish to play, so she has to ask again before each new one.
        await _s.Balance(ann);
        await _s.Balance(cid);
        var disputed = await _s.Register(cid, ann);
        // Each names himself, so the match ends disputed and both changes are 0.
        await _s.Report(ann, disputed, ann.Id);
        await _s.Report(cid, disputed, cid.Id);

        _s.Clock.Advance(TimeSpan.FromMinutes(1));
        await _s.Balance(ann);
        await _s.Balance(bob);
        var open = await _s.Register(bob, ann);

        var rows = await History(ann);
        Assert.Equal(
            [(open, bob.Id, bob.Name, "open", -100L), (disputed, cid.Id, cid.Name, "disputed", 0L), (won, bob.Id, bob.Name, "settled", 100L)],
            rows.Select(r => (r.GetProperty("_id").GetString(), r.GetProperty("opponent").GetString(), r.GetProperty("opponentName").GetString(), r.GetProperty("state").GetString(), r.GetProperty("change").GetInt64())));

        // Bob had no part in the disputed match, so he has two rows, and the match Ann won counts
        // -100 for him.
        var bobs = await History(bob);
        Assert.Equal([(open, ann.Name, -100L), (won, ann.Name, -100L)], bobs.Select(r => (r.GetProperty("_id").GetString(), r.GetProperty("opponentName").GetString(), r.GetProperty("change").GetInt64())));
    }

    [Fact]
    public async Task AnAccountWithoutMatchesHasAnEmptyHistory()
    {
        var who = await _s.SignUp();
        Assert.Empty(await History(who));
    }

    private async Task<List<JsonElement>> History(Account who)
    {
        var reply = await _s.GetAs(who, "get-history/" + who.Id);
        Assert.False(reply.Error, reply.Body);
        return [.. reply.Data.EnumerateArray()];
    }
}
