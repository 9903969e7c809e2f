using System.Diagnostics;
using Npgsql;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// Writes that decide on a row they read wait for each other on PostgreSQL. The test holds the row itself,
/// so that both writes are under way at once before either may go on: the race happens every time, and
/// without the lock each write would decide on what it read before the other's commit.
/// </summary>
public sealed class PostgresLockTests : IDisposable
{
    private ServerFixture? _s;

    public void Dispose() => _s?.Dispose();

    [PostgresFact]
    public async Task TwoFirstReportsHeldAtTheSameMomentStillSettleTheMatch()
    {
        _s = new ServerFixture(provider: DatabaseProvider.Postgres);
        var (p1, p2) = await _s.ReadyPair();
        var id = await _s.Register(p1, p2);

        var reports = await WhileHeld("matches", id, () => [_s.Report(p1, id, p1.Id), _s.Report(p2, id, p1.Id)]);

        Assert.All(reports, r => Assert.False(r.Error, r.Body));
        Assert.Equal("settled", (await _s.Info(p1, id)).GetProperty("state").GetString());
        Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake"), (p1.Id, 200L, "payout")], LedgerAudit.EntriesOf(_s.DatabasePath, id));
    }

    [PostgresFact]
    public async Task TwoFaucetClaimsHeldAtTheSameMomentPayOnce()
    {
        _s = new ServerFixture(provider: DatabaseProvider.Postgres);
        var who = await _s.SignUp();

        var claims = await WhileHeld("users", who.Id, () => [_s.PostAs(who, "faucet", ("user_id", who.Id)), _s.PostAs(who, "faucet", ("user_id", who.Id))]);

        Assert.Single(claims, c => !c.Error);
        Assert.Single(claims, c => c.Status == 429);
        Assert.Equal(1100, await _s.Balance(who));
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
    }

    /// <summary>Starts <paramref name="requests"/> while the test holds the row, lets go once both wait for it, and returns their replies.</summary>
    private async Task<Reply[]> WhileHeld(string table, string id, Func<Task<Reply>[]> requests)
    {
        await using var holder = new NpgsqlConnection(_s!.DatabasePath + ";Pooling=false");
        await holder.OpenAsync();
        await using var tx = await holder.BeginTransactionAsync();
        // The table name is one of this class's constants.
        await using (var hold = new NpgsqlCommand($"SELECT id FROM {table} WHERE id = @id FOR UPDATE", holder))
        {
            hold.Parameters.AddWithValue("id", id);
            Assert.NotNull(await hold.ExecuteScalarAsync());
        }

        var started = requests();
        await WaitForWaiters(_s.DatabasePath, started.Length);
        await tx.RollbackAsync();
        return await Task.WhenAll(started);
    }

    /// <summary>Until <paramref name="count"/> sessions of the database wait for a lock (seen from a session outside any transaction: inside one the view stays as first read).</summary>
    private static async Task WaitForWaiters(string connectionString, int count)
    {
        var budget = Stopwatch.StartNew();
        await using var conn = new NpgsqlConnection(connectionString + ";Pooling=false");
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", conn);
        while ((long)(await cmd.ExecuteScalarAsync())! < count)
        {
            Assert.True(budget.Elapsed < TimeSpan.FromSeconds(20), "the reports never reached the held row");
            await Task.Delay(20);
        }
    }
}
