using System.Data.Common;

namespace KickDuel.PlatformServer.Data;

/// <summary>Every balance change is a ledger entry written in the same transaction as the balance.</summary>
internal static class Ledger
{
    public const string Signup = "signup";
    public const string Faucet = "faucet";
    public const string Stake = "stake";
    public const string Payout = "payout";
    public const string Refund = "refund";

    /// <summary>Adds <paramref name="amount"/> (negative to take) to the balance; call inside a write transaction.</summary>
    public static void Post(DbConnection conn, string userId, long amount, string kind, string? matchId, long at)
    {
        using (var update = conn.CreateCommand())
        {
            update.CommandText = "UPDATE users SET balance = balance + @a WHERE id = @u AND balance + @a >= 0;";
            update.Bind("@a", amount);
            update.Bind("@u", userId);
            if (update.ExecuteNonQuery() != 1)
            {
                // Callers check balances first; reaching this means a bug, and the transaction rolls back.
                throw new InvalidOperationException("ledger entry would make a balance negative or names no account");
            }
        }

        using var insert = conn.CreateCommand();
        insert.CommandText = "INSERT INTO ledger (user_id, amount, kind, match_id, at) VALUES (@u, @a, @k, @m, @t);";
        insert.Bind("@u", userId);
        insert.Bind("@a", amount);
        insert.Bind("@k", kind);
        insert.Bind("@m", (object?)matchId ?? DBNull.Value);
        insert.Bind("@t", at);
        insert.ExecuteNonQuery();
    }
}
