using System.Data.Common;

namespace KickDuel.PlatformServer.Tests;

/// <summary>Reads the server's database directly to check the books.</summary>
public static class LedgerAudit
{
    /// <summary>
    /// Every balance is the sum of its ledger entries and not negative, and no token is made or lost:
    /// balances plus the escrow of open matches equal everything ever minted (sign-up and faucet).
    /// </summary>
    public static void AssertBooksBalance(string dbPath)
    {
        using var conn = TestDatabase.Connect(dbPath);
        Assert.Equal(0L, Scalar(conn, "SELECT COUNT(*) FROM users WHERE balance < 0"));
        Assert.Equal(0L, Scalar(conn, """
            SELECT COUNT(*) FROM users u
            WHERE u.balance != (SELECT COALESCE(SUM(amount), 0) FROM ledger l WHERE l.user_id = u.id)
            """));
        var balances = Scalar(conn, "SELECT CAST(COALESCE(SUM(balance), 0) AS BIGINT) FROM users");
        var escrow = Scalar(conn, "SELECT CAST(COALESCE(SUM(2 * amount), 0) AS BIGINT) FROM matches WHERE state = 'open'");
        var minted = Scalar(conn, "SELECT CAST(COALESCE(SUM(amount), 0) AS BIGINT) FROM ledger WHERE kind IN ('signup', 'faucet')");
        Assert.Equal(minted, balances + escrow);
    }

    /// <summary>The ledger entries of one match as (user, amount, kind), in order.</summary>
    public static List<(string User, long Amount, string Kind)> EntriesOf(string dbPath, string matchId)
    {
        using var conn = TestDatabase.Connect(dbPath);
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT user_id, amount, kind FROM ledger WHERE match_id = @m ORDER BY seq";
        var m = cmd.CreateParameter();
        m.ParameterName = "@m";
        m.Value = matchId;
        cmd.Parameters.Add(m);
        using var r = cmd.ExecuteReader();
        var list = new List<(string, long, string)>();
        while (r.Read())
        {
            list.Add((r.GetString(0), r.GetInt64(1), r.GetString(2)));
        }

        return list;
    }

    public static long Scalar(DbConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
