/*
 * Credits a user with faucet tokens inside one database write: it reads the balance and last claim
 * time, refuses an unknown user, an early claim or a full balance, then posts the payment and
 * stamps the claim. Settings are converted before the write starts, so an amount that is not whole
 * throws without touching the database.
 */
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Accounts;

internal sealed partial class AccountStore
{
    /// <summary>Pays the faucet amount, at most once per interval and not above the balance cap.</summary>
    public Task<UserRow> FaucetAsync(string userId)
    {
        var amount = WholeTokens(options.FaucetAmount);
        var cap = WholeTokens(options.FaucetBalanceCap);
        var now = Now;
        var interval = (long)options.FaucetInterval.TotalMilliseconds;
        return db.WriteAsync(conn =>
        {
            long balance;
            long? last;
            using (var read = conn.CreateCommand())
            {
                read.CommandText = "SELECT balance, last_faucet_at FROM users WHERE id = $u;";
                read.Parameters.AddWithValue("$u", userId);
                using var r = read.ExecuteReader();
                if (!r.Read())
                {
                    throw PlatformRefusal.NotFound("user not found");
                }

                balance = r.GetInt64(0);
                last = r.IsDBNull(1) ? null : r.GetInt64(1);
            }

            // A null claim time skips the wait. With a 60,000 ms interval and a claim 45,500 ms
            // ago, 14,500 ms remain, reported as 15 s because rounding down would invite a retry
            // that is still too early.
            if (last is { } at && now - at < interval)
            {
                var wait = (int)Math.Ceiling((interval - (now - at)) / 1000.0);
                throw PlatformRefusal.TooMany($"faucet used recently: try again in {wait} s");
            }

            if (balance >= cap)
            {
                throw PlatformRefusal.BadRequest($"faucet pays only below a balance of {cap}");
            }

            var pay = Math.Min(amount, cap - balance);
            Ledger.Post(conn, userId, pay, Ledger.Faucet, null, now);
            using (var mark = conn.CreateCommand())
            {
                mark.CommandText = "UPDATE users SET last_faucet_at = $now WHERE id = $u;";
                mark.Parameters.AddWithValue("$now", now);
                mark.Parameters.AddWithValue("$u", userId);
                mark.ExecuteNonQuery();
            }

            return Get(conn, userId)!;
        });
    }
}
