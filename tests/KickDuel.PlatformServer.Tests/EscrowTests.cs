/*
 * Checks when playgame takes the stakes of two players into escrow and when it refuses. ReadyPair
 * signs two accounts up and records their wish to play through a balance check, Play posts the
 * match, and the assertions read the reply, the balances and the ledger. A wish to play is used up
 * by a match and also runs out with time, so the order of the Balance and Play calls decides which
 * refusal comes back. The test framework builds a new instance, and so a new server, for each
 * test.
 */
namespace KickDuel.PlatformServer.Tests;

public sealed class EscrowTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose()
    {
        // The audit opens the database by its path, so it has to run before the fixture is
        // disposed.
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        _s.Dispose();
    }

    [Fact]
    public async Task PlaygameHoldsBothStakesAndAnswersTheMatchRecord()
    {
        var (p1, p2) = await _s.ReadyPair();
        var reply = await _s.Play(p1, p1, p2, "100");
        Assert.False(reply.Error, reply.Body);
        var m = reply.Data;
        Assert.DoesNotContain('_', m.GetProperty("_id").GetString()!);
        Assert.Equal(_s.Options.GameTypeId, m.GetProperty("gameTypeId").GetString());
        Assert.Equal(p1.Id, m.GetProperty("player1").GetString());
        Assert.Equal(p2.Id, m.GetProperty("player2").GetString());
        Assert.False(m.GetProperty("status").GetBoolean());
        // An open match carries the text "null" as its winner. A JSON null would make GetString
        // return null and fail here.
        Assert.Equal("null", m.GetProperty("winner").GetString());
        // An account starts with 1000 tokens, so a stake of 100 leaves 900.
        Assert.Equal(900, await _s.Balance(p1));
        Assert.Equal(900, await _s.Balance(p2));
        var id = m.GetProperty("_id").GetString()!;
        // One negative entry per player, player1's first, both tied to the match id.
        Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake")], LedgerAudit.EntriesOf(_s.DatabasePath, id));
        Assert.Equal(id, (await _s.Info(p2, id)).GetProperty("_id").GetString());
        var history = await _s.GetAs(p2, "get-history/" + p2.Id);
        Assert.Equal(id, history.Data[0].GetProperty("_id").GetString());
    }

    [Fact]
    public async Task PlaygameRefusals()
    {
        var (p1, p2) = await _s.ReadyPair();
        var idle = await _s.SignUp();
        var rich = await _s.SignUp();

        Assert.Equal("only player1 can register the match", (await _s.Play(p2, p1, p2)).Reason);
        Assert.StartsWith("player2 has not asked to play", (await _s.Play(p1, p1, idle)).Reason);
        Assert.Equal("amount must be a whole number of tokens above 0", (await _s.Play(p1, p1, p2, "99.5")).Reason);
        Assert.Equal("amount must be a whole number of tokens above 0", (await _s.Play(p1, p1, p2, "-5")).Reason);
        Assert.Equal("player1 and player2 must differ", (await _s.Play(p1, p1, p1)).Reason);
        // "abc123" is a well-formed id that belongs to nobody, while "a_b" below is not an id at
        // all and gets another reason.
        Assert.Equal("player2 not found", (await _s.Play(p1, p1, new Account("abc123", "x", ""))).Reason);
        Assert.Equal("player2 is not a user id", (await _s.Play(p1, p1, new Account("a_b", "x", ""))).Reason);
        Assert.Equal("unknown game type", (await _s.PostAs(p1, "playgame", ("gameTypeId", "other"), ("player1", p1.Id), ("player2", p2.Id), ("amount", "100"))).Reason);
        // None of the refusals above may have moved a token.
        Assert.Equal(1000, await _s.Balance(p1));

        // The intent is spent by the match; a player still in an open match cannot be staked again. The
        // caller learns which of his matches and when it ends by itself, of the opponent only that he has one.
        var open = await _s.Register(p1, p2);
        // The new player asks to play first, so that the refusal below is about player2 and not
        // about him.
        await _s.Balance(rich);
        Assert.StartsWith("player2 has not asked to play", (await _s.Play(rich, rich, p1)).Reason);
        // With a fresh wish to play, the open match is the only obstacle left and becomes the
        // reason.
        await _s.Balance(p1);
        Assert.Equal("the opponent still has an open match", (await _s.Play(rich, rich, p1)).Reason);
        // The clock starts at 12:00 and has not been moved, so the match ends by itself one hour
        // after it was registered.
        Assert.Equal($"player1 already has an open match {open}; the server settles it by itself at 2026-01-01T13:00:00Z", (await _s.Play(p1, p1, rich)).Reason);
    }

    /// <summary>The stake is the game type's, and a short balance is refused without telling how short.</summary>
    [Fact]
    public async Task OnlyTheGameTypesStakeIsTakenAndOnlyFromPlayersWhoConsentedToIt()
    {
        // 1050 lies above the 1000 tokens of a new account, so nobody can pay the stake before
        // using the faucet.
        using var s = new ServerFixture(o => o.Stake = 1050);
        var (p1, p2) = await s.ReadyPair();
        // 1049 and 1051 show that the amount must be exact, not merely high enough, and 2100 that
        // the sum of both stakes is not taken either.
        foreach (var amount in new[] { "100", "1049", "1051", "2100" })
        {
            Assert.Equal("the stake of this game type is 1050 tokens", (await s.Play(p1, p1, p2, amount)).Reason);
        }

        var gametypes = await s.Get("gametypes");
        Assert.Equal(1050, gametypes.Data[0].GetProperty("stake").GetInt64());

        Assert.Equal("player1 does not hold the stake", (await s.Play(p1, p1, p2, "1050")).Reason);
        // Only player1 is topped up, so the refusal moves on to player2, whose 1000 must not
        // appear in the reply.
        await s.PostAs(p1, "faucet", ("user_id", p1.Id));
        await s.Balance(p1);
        var shortReply = await s.Play(p1, p1, p2, "1050");
        Assert.Equal("player2 does not hold the stake", shortReply.Reason);
        Assert.DoesNotContain("1000", shortReply.Body, StringComparison.Ordinal);

        // A balance check for another game type or amount is no consent to this one.
        var rich = await s.SignUp();
        // With the faucet's tokens he can pay, which leaves the missing consent as the only reason
        // to refuse him.
        await s.PostAs(rich, "faucet", ("user_id", rich.Id));
        foreach (var query in new[] { "?amount=100", "?gameTypeId=0123456789abcdef01234567", "?gameTypeId=0123456789abcdef01234567&amount=1050" })
        {
            Assert.False((await s.GetAs(rich, "get-balance/" + rich.Id + query)).Error);
            Assert.StartsWith("player2 has not asked to play", (await s.Play(p1, p1, rich, "1050")).Reason);
        }

        // "1050.0" counts as the same amount as 1050, so this check is the consent that lets the
        // match below start.
        Assert.False((await s.GetAs(rich, $"get-balance/{rich.Id}?gameTypeId={s.Options.GameTypeId}&amount=1050.0")).Error);
        Assert.False((await s.Play(p1, p1, rich, "1050")).Error);

        foreach (var bad in new[] { "?amount=0", "?amount=ten", "?gameTypeId=a_b" })
        {
            Assert.Equal(400, (await s.GetAs(rich, "get-balance/" + rich.Id + bad)).Status);
        }

        // Dispose audits only the shared fixture, so this test's own server is audited here, while
        // it still exists.
        LedgerAudit.AssertBooksBalance(s.DatabasePath);
    }

    [Fact]
    public async Task ConsentExpiresAfterThePlayIntentLifetime()
    {
        var (p1, p2) = await _s.ReadyPair();
        // Moving on by exactly the lifetime is enough to expire both wishes. Player1 is checked
        // first, and once he has asked again player2's stale one shows.
        _s.Clock.Advance(_s.Options.PlayIntentLifetime);
        Assert.StartsWith("player1 has not asked to play", (await _s.Play(p1, p1, p2)).Reason);
        await _s.Balance(p1);
        Assert.StartsWith("player2 has not asked to play", (await _s.Play(p1, p1, p2)).Reason);
    }
}
