using System.Diagnostics;
using Npgsql;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// Writes that decide on a row they read wait for each other on PostgreSQL. The test holds the row itself,
/// so that both writes are under way at once before either may go on: the race happens every time.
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

        await using var holder = new NpgsqlConnection(_s.DatabasePath + ";Pooling=false");
        await holder.OpenAsync();
        await using var tx = await holder.BeginTransactionAsync();
        await using (var hold = new NpgsqlCommand("SELECT id FROM matches WHERE id = @id FOR UPDATE", holder))
        {
            hold.Parameters.AddWithValue("id", id);
            await hold.ExecuteScalarAsync();
        }

        var reports = new[] { _s.Report(p1, id, p1.Id), _s.Report(p2, id, p1.Id) };
        await WaitForWaiters(_s.DatabasePath, 2);
        await tx.RollbackAsync();

        Assert.All(await Task.WhenAll(reports), r => Assert.False(r.Error, r.Body));
        Assert.Equal("settled", (await _s.Info(p1, id)).GetProperty("state").GetString());
        Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake"), (p1.Id, 200L, "payout")], LedgerAudit.EntriesOf(_s.DatabasePath, id));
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
