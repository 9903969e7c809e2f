namespace KickDuel.PlatformServer.Tests;

public sealed class EscrowTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose()
    {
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
        Assert.Equal("null", m.GetProperty("winner").GetString());
        Assert.Equal(900, await _s.Balance(p1));
        Assert.Equal(900, await _s.Balance(p2));
        var id = m.GetProperty("_id").GetString()!;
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
        Assert.Equal("player1 does not hold the stake", (await _s.Play(p1, p1, p2, "1001")).Reason);
        await _s.PostAs(p1, "faucet", ("user_id", p1.Id));
        Assert.Equal("player2 does not hold the stake", (await _s.Play(p1, p1, p2, "1050")).Reason);
        Assert.Equal("amount must be a whole number of tokens above 0", (await _s.Play(p1, p1, p2, "99.5")).Reason);
        Assert.Equal("amount must be a whole number of tokens above 0", (await _s.Play(p1, p1, p2, "-5")).Reason);
        Assert.Equal("player1 and player2 must differ", (await _s.Play(p1, p1, p1)).Reason);
        Assert.Equal("player2 not found", (await _s.Play(p1, p1, new Account("abc123", "x", ""))).Reason);
        Assert.Equal("player2 is not a user id", (await _s.Play(p1, p1, new Account("a_b", "x", ""))).Reason);
        Assert.Equal("unknown game type", (await _s.PostAs(p1, "playgame", ("gameTypeId", "other"), ("player1", p1.Id), ("player2", p2.Id), ("amount", "100"))).Reason);
        Assert.Equal(1100, await _s.Balance(p1));

        // The intent is spent by the match; a player still in an open match cannot be staked again.
        await _s.Register(p1, p2);
        await _s.Balance(rich);
        Assert.StartsWith("player2 has not asked to play", (await _s.Play(rich, rich, p1)).Reason);
        await _s.Balance(p1);
        Assert.Equal("player2 already has an open match", (await _s.Play(rich, rich, p1)).Reason);
        Assert.Equal("player1 already has an open match", (await _s.Play(p1, p1, rich)).Reason);
    }

    [Fact]
    public async Task ConsentExpiresAfterThePlayIntentLifetime()
    {
        var (p1, p2) = await _s.ReadyPair();
        _s.Clock.Advance(_s.Options.PlayIntentLifetime);
        Assert.StartsWith("player1 has not asked to play", (await _s.Play(p1, p1, p2)).Reason);
        await _s.Balance(p1);
        Assert.StartsWith("player2 has not asked to play", (await _s.Play(p1, p1, p2)).Reason);
    }
}
