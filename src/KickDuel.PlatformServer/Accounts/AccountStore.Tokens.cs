/*
 * Issues access tokens and resolves them back to user ids. Both directions hash the token first,
 * so the lookup matches on the hash and the plain token leaves only through the return value.
 * Expiry is fixed at issue as absolute Unix milliseconds.
 */
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Accounts;

internal sealed partial class AccountStore
{
    /// <summary>A new access token for the account; only its hash is stored.</summary>
    public async Task<string> IssueTokenAsync(string userId)
    {
        var token = Secrets.NewToken();
        var hash = Secrets.HashToken(token);
        var now = Now;
        var expires = now + (long)options.AccessTokenLifetime.TotalMilliseconds;
        await db.WriteAsync(conn =>
        {
            // Purging happens on issue, so an expired row can linger until the next one;
            // Authenticate therefore tests the expiry itself.
            using (var purge = conn.CreateCommand())
            {
                purge.CommandText = "DELETE FROM access_tokens WHERE expires_at <= $now;";
                purge.Parameters.AddWithValue("$now", now);
                purge.ExecuteNonQuery();
            }

            using var insert = conn.CreateCommand();
            insert.CommandText = "INSERT INTO access_tokens (token_hash, user_id, expires_at) VALUES ($h, $u, $e);";
            insert.Parameters.AddWithValue("$h", hash);
            insert.Parameters.AddWithValue("$u", userId);
            insert.Parameters.AddWithValue("$e", expires);
            insert.ExecuteNonQuery();
            return 0;
        }).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user id an unexpired access token belongs to, or null.</summary>
    public string? Authenticate(string? token)
    {
        // Overlong input is turned away before it costs a hash and a query.
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return null;
        }

        var hash = Secrets.HashToken(token);
        var now = Now;
        return db.Read(conn =>
        {
            using var cmd = conn.CreateCommand();
            // The strict comparison complements the purge's: a token expiring at 5000 works at
            // 4999 and is refused at 5000.
            cmd.CommandText = "SELECT user_id FROM access_tokens WHERE token_hash = $h AND expires_at > $now;";
            cmd.Parameters.AddWithValue("$h", hash);
            cmd.Parameters.AddWithValue("$now", now);
            return cmd.ExecuteScalar() as string;
        });
    }
}
