using Microsoft.Data.Sqlite;

namespace KickDuel.Game.Tests.Support;

/// <summary>The platform's books, read from its database file: no token made or lost.</summary>
public static class Books
{
    /// <summary>Each balance is the sum of its ledger entries; balances plus open escrow equal all ever issued.</summary>
    public static void AssertBalanced(string dbPath)
    {
        using var conn = new SqliteConnection($"Data Source={dbPath};Mode=ReadOnly;Pooling=False");
        conn.Open();
        Assert.Equal(0L, Scalar(conn, "SELECT COUNT(*) FROM users u WHERE u.balance != (SELECT COALESCE(SUM(amount), 0) FROM ledger l WHERE l.user_id = u.id)"));
        var held = Scalar(conn, "SELECT COALESCE(SUM(balance), 0) FROM users") + Scalar(conn, "SELECT COALESCE(SUM(2 * amount), 0) FROM matches WHERE state = 'open'");
        Assert.Equal(Scalar(conn, "SELECT COALESCE(SUM(amount), 0) FROM ledger WHERE kind IN ('signup', 'faucet')"), held);
    }

    /// <summary>How many matches the two players were ever staked in together.</summary>
    public static long MatchesBetween(string dbPath, string a, string b)
    {
        using var conn = new SqliteConnection($"Data Source={dbPath};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM matches WHERE (player1 = $a AND player2 = $b) OR (player1 = $b AND player2 = $a)";
        cmd.Parameters.AddWithValue("$a", a);
        cmd.Parameters.AddWithValue("$b", b);
        return (long)cmd.ExecuteScalar()!;
    }

    private static long Scalar(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }
}
