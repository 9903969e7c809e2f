/*
 * Checks how the players' own reports settle a staked match that no referee has claimed: agreeing
 * reports pay out, conflicting ones return the stakes, and missing ones are resolved by timeouts.
 * Each test registers a match in which both players stake 100 of their 1000, sends reports, moves
 * the manual clock where needed, and reads back the record and the balances. In the record, status
 * is false while the match is open and true once it has been decided. The ledger is audited when a
 * test ends, before the fixture drops the database.
 */
namespace KickDuel.PlatformServer.Tests;

public sealed class SettlementTests : IDisposable
{
    /// <summary>
    /// The long lifetime keeps the sign-up tokens valid while tests advance the clock by whole
    /// timeouts.
    /// </summary>
    private readonly ServerFixture _s = new(o => o.AccessTokenLifetime = TimeSpan.FromDays(30));

    public void Dispose()
    {
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
        _s.Dispose();
    }

    /// <summary>Both reports in: "p1"/"p2" name a player, "null" is a draw.</summary>
    [Theory]
    [InlineData("p1", "p1", "settled", "p1", 1100, 900)]
    [InlineData("p2", "p2", "settled", "p2", 900, 1100)]
    [InlineData("null", "null", "settled", "null", 1000, 1000)]
    [InlineData("p1", "p2", "disputed", "null", 1000, 1000)]
    [InlineData("p1", "null", "disputed", "null", 1000, 1000)]
    public async Task TwoReportsSettleOnce(string report1, string report2, string state, string winner, long balance1, long balance2)
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);
        string Who(string r) => r switch { "p1" => p1.Id, "p2" => p2.Id, _ => "null" };

        var first = await _s.Report(p1, id, Who(report1));
        Assert.False(first.Error, first.Body);
        // One report never closes the match at once, not even in the "p2", "p2" row, where p1
        // concedes.
        Assert.False(first.Data.GetProperty("status").GetBoolean());
        var second = await _s.Report(p2, id, Who(report2));
        Assert.False(second.Error, second.Body);
        Assert.True(second.Data.GetProperty("status").GetBoolean());
        // A dispute and an agreed draw both have the winner "null" and return the stakes; only the
        // state tells them apart.
        Assert.Equal(state, second.Data.GetProperty("state").GetString());
        Assert.Equal(Who(winner), second.Data.GetProperty("winner").GetString());
        Assert.Equal(balance1, await _s.Balance(p1));
        Assert.Equal(balance2, await _s.Balance(p2));

        // Reporting again, with any winner, returns the stored outcome and moves nothing.
        var again = await _s.Report(p1, id, Who(report2));
        // In the disputed rows p1 now repeats p2's answer, so the two would agree, and the stored
        // dispute must still stand.
        Assert.False(again.Error, again.Body);
        Assert.Equal(second.Data.GetProperty("winner").GetString(), again.Data.GetProperty("winner").GetString());
        Assert.True(again.Data.GetProperty("status").GetBoolean());
        Assert.Equal(balance1, await _s.Balance(p1));
        Assert.Equal(balance2, await _s.Balance(p2));
    }

    [Fact]
    public async Task StrangersUnknownMatchesAndBadWinnersAreRefused()
    {
        var (p1, p2) = await _s.ReadyPair();
        var stranger = await _s.SignUp();
        var id = await _s.Register(p1, p2);

        var byStranger = await _s.Report(stranger, id, stranger.Id);
        Assert.Equal(403, byStranger.Status);
        Assert.Equal("not a player of this match", byStranger.Reason);
        // A stranger may not read the match either, so the player check covers more than
        // reporting.
        Assert.Equal("not a player of this match", (await _s.GetAs(stranger, "get-gameinfo/" + id)).Reason);
        Assert.Equal("winner must be player1, player2 or \"null\"", (await _s.Report(p1, id, stranger.Id)).Reason);
        // "abcdef" has an acceptable form but names no match, while "../x" is refused for its form
        // before any lookup.
        Assert.Equal("match not found", (await _s.Report(p1, "abcdef", "null")).Reason);
        Assert.Equal("gameId is not a match id", (await _s.Report(p1, "../x", "null")).Reason);
        Assert.Equal("not your account", (await _s.GetAs(stranger, "get-history/" + p1.Id)).Reason);
        // None of the refused reports may have closed the match.
        Assert.False((await _s.Info(p1, id)).GetProperty("status").GetBoolean());
    }

    [Fact]
    public async Task APlayersFirstReportIsFinal()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);
        await _s.Report(p1, id, p2.Id);
        // Here p1 tries to take back his concession. Were it accepted, p2's report would conflict
        // with it and p2 would end at 1000 instead of 1100.
        var changed = await _s.Report(p1, id, p1.Id);
        Assert.False(changed.Data.GetProperty("status").GetBoolean());
        var settled = await _s.Report(p2, id, p2.Id);
        Assert.Equal(p2.Id, settled.Data.GetProperty("winner").GetString());
        Assert.Equal(1100, await _s.Balance(p2));
    }

    [Fact]
    public async Task ALoneConcessionOrDrawStandsAfterTheReportWindow()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);
        // p2 names his opponent, which goes against his own interest, so this report can stand
        // without a second one.
        await _s.Report(p2, id, p1.Id);
        // One second before the end of the window the match is still open; the next second reaches
        // ReportWindow exactly, and that is enough.
        _s.Clock.Advance(_s.Options.ReportWindow - TimeSpan.FromSeconds(1));
        Assert.False((await _s.Info(p1, id)).GetProperty("status").GetBoolean());
        _s.Clock.Advance(TimeSpan.FromSeconds(1));
        var info = await _s.Info(p1, id);
        Assert.True(info.GetProperty("status").GetBoolean());
        Assert.Equal(p1.Id, info.GetProperty("winner").GetString());
        Assert.Equal(1100, await _s.Balance(p1));

        // The late report of the other side gets the stored outcome.
        var late = await _s.Report(p1, id, p1.Id);
        Assert.Equal(p1.Id, late.Data.GetProperty("winner").GetString());
        Assert.Equal(1100, await _s.Balance(p1));

        await _s.Balance(p1);
        await _s.Balance(p2);
        // The second match starts from 1100 and 900, and a draw must bring both players back to
        // those numbers.
        var draw = await _s.Register(p1, p2);
        await _s.Report(p1, draw, "null");
        _s.Clock.Advance(_s.Options.ReportWindow);
        Assert.Equal("null", (await _s.Info(p2, draw)).GetProperty("winner").GetString());
        Assert.Equal(1100, await _s.Balance(p1));
        Assert.Equal(900, await _s.Balance(p2));
    }

    [Fact]
    public async Task ALoneClaimForOneselfWaitsForTheLongTimeout()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);
        await _s.Report(p1, id, p1.Id);
        // Three report windows are not enough for a claim in one's own favour, so
        // LoneReportTimeout has to be longer than that.
        _s.Clock.Advance(_s.Options.ReportWindow * 3);
        Assert.False((await _s.Info(p1, id)).GetProperty("status").GetBoolean());

        // Meanwhile the reporter is free to play again; the silent side is not.
        var other = await _s.SignUp();
        await _s.Balance(p1);
        await _s.Balance(other);
        await _s.Register(p1, other);
        await _s.Balance(p2);
        // p2 is passed first and so appears as player1 in the message. The expected time follows
        // from the manual clock's start and the server's timeouts, so changing either means
        // changing this text.
        Assert.Equal($"player1 already has an open match {id}; the server settles it by itself at 2026-01-02T12:00:00Z", (await _s.Play(p2, p2, other)).Reason);

        // Comes on top of the three windows already passed, so the deadline is well behind.
        _s.Clock.Advance(_s.Options.LoneReportTimeout);
        var info = await _s.Info(p2, id);
        Assert.Equal("settled", info.GetProperty("state").GetString());
        Assert.Equal(p1.Id, info.GetProperty("winner").GetString());
        // Only p2 is checked, because p1's balance is also affected by his match against the other
        // player.
        Assert.Equal(900, await _s.Balance(p2));
    }

    [Fact]
    public async Task AMatchNobodyReportsIsRefunded()
    {
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);
        _s.Clock.Advance(_s.Options.UnreportedRefundTimeout);
        // The balance is read before the match is looked up, so the refund must show without
        // anyone asking for the match first.
        Assert.Equal(1000, await _s.Balance(p1));
        var info = await _s.Info(p2, id);
        Assert.Equal("refunded", info.GetProperty("state").GetString());
        Assert.True(info.GetProperty("status").GetBoolean());
        Assert.Equal(1000, await _s.Balance(p2));
    }
}
