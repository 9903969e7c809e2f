/*
 * Manages user accounts in a SQL database: sign-up, password checks, whole-token balances, the
 * faucet and access tokens. Passwords are hashed and the clock is read before a write starts, and
 * the delegate given to WriteAsync then groups the statements that belong together. Opening and
 * faucet amounts are posted through the ledger, and UserRow carries id, name and balance back to
 * callers. Sign-up and the faucet refuse with PlatformRefusal, whereas lookups, password checks
 * and token checks answer null. SQL that differs between providers comes from the dialect.
 */
using System.Data.Common;
using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Accounts;


/// <summary>Accounts: sign-up, password check, balances and the faucet.</summary>
internal sealed partial class AccountStore(PlatformDatabase db, PlatformServerOptions options)
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;

    /// <summary>
    /// Unix milliseconds from the configured clock. Methods read it once and reuse the value, so a
    /// check and the stamp stored after it refer to the same instant.
    /// </summary>
    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Null means the name is acceptable; otherwise the result is the message to show. Lookups use
    /// the same test to skip names no account can have.
    /// </summary>
    public static string? UserNameProblem(string name) =>
        UserNamePattern().IsMatch(name) ? null : "username must be 3 to 32 letters, digits, \"_\", \"-\" or \".\"";

    public static string? PasswordProblem(string password) =>
        password.Length is < MinPasswordLength or > MaxPasswordLength
            ? $"password must be {MinPasswordLength} to {MaxPasswordLength} characters"
            : null;

    /// <summary>
    /// Validates, hashes, then inserts the account and posts its opening balance in one write. The
    /// returned row is built from the known values, not read back.
    /// </summary>
    public async Task<UserRow> SignUpAsync(string userName, string password)
    {
        if (UserNameProblem(userName) is { } badName)
        {
            throw PlatformRefusal.BadRequest(badName);
        }

        if (PasswordProblem(password) is { } badPassword)
        {
            throw PlatformRefusal.BadRequest(badPassword);
        }

        // An early answer that spares the slow hash. It does not reserve the name: another sign-up
        // can take it before the insert, which decides for good.
        if (Find(userName) is not null)
        {
            throw PlatformRefusal.Conflict("username already taken");
        }

        // Hashing is slow on purpose; keep it out of the write lock.
        var (hash, salt) = PasswordHasher.Hash(password, options.PasswordIterations);
        var id = Secrets.NewId();
        // Converted before the write, so a fractional or negative setting throws before an account
        // row exists.
        var start = WholeTokens(options.StartingBalance);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            using (var insert = conn.CreateCommand())
            {
                // The balance starts at 0 because the opening amount is posted through the ledger
                // below; putting it here as well would count it twice.
                insert.CommandText = """
                    INSERT INTO users (id, username, password_hash, password_salt, password_iterations, balance, created_at)
                    VALUES (@id, @name, @hash, @salt, @iter, 0, @now)
                    ON CONFLICT DO NOTHING;
                    """;
                insert.Bind("@id", id);
                insert.Bind("@name", userName);
                insert.Bind("@hash", hash);
                insert.Bind("@salt", salt);
                insert.Bind("@iter", options.PasswordIterations);
                insert.Bind("@now", now);
                // A clash makes the insert affect zero rows instead of raising a provider-specific
                // error, so a lost race gets the same refusal as the early check.
                if (insert.ExecuteNonQuery() != 1)
                {
                    throw PlatformRefusal.Conflict("username already taken");
                }
            }

            // A starting balance of zero leaves no ledger entry.
            if (start > 0)
            {
                Ledger.Post(conn, id, start, Ledger.Signup, null, now);
            }

            return new UserRow(id, userName, start);
        }).ConfigureAwait(false);
    }

    /// <summary>The account when the password is right, else null (an unknown name costs the same time).</summary>
    public UserRow? CheckPassword(string userName, string password)
    {
        // No account has such a name; asking would let each provider's case folding decide
        // (PostgreSQL's lower() folds letters beyond ASCII, SQLite's NOCASE does not).
        var row = UserNameProblem(userName) is not null ? default : db.Read(conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = $"SELECT id, username, balance, password_hash, password_salt, password_iterations FROM users WHERE {db.Dialect.UserNameIs};";
            cmd.Bind("@n", userName);
            using var r = cmd.ExecuteReader();
            return r.Read()
                ? (User: new UserRow(r.GetString(0), r.GetString(1), r.GetInt64(2)), Hash: (byte[])r[3], Salt: (byte[])r[4], Iterations: r.GetInt32(5))
                : default;
        });
        // Both a malformed name and a missing account arrive here as the default tuple, whose User
        // is null.
        if (row.User is null)
        {
            PasswordHasher.Waste(options.PasswordIterations);
            return null;
        }

        // Verification uses the iteration count stored with the account, so changing the option
        // does not lock out accounts hashed under the earlier count.
        return PasswordHasher.Verify(password, row.Hash, row.Salt, row.Iterations) ? row.User : null;
    }

    public UserRow? Find(string userName) => UserNameProblem(userName) is not null ? null : db.Read(conn => Query(conn, $"SELECT id, username, balance FROM users WHERE {db.Dialect.UserNameIs};", userName));

    public UserRow? Get(string id) => db.Read(conn => Get(conn, id));

    /// <summary>
    /// Runs on the caller's connection, so within a write it sees that write's own changes;
    /// FaucetAsync depends on this to return the new balance.
    /// </summary>
    public static UserRow? Get(DbConnection conn, string id) => Query(conn, "SELECT id, username, balance FROM users WHERE id = @n;", id);

    /// <summary>
    /// Locks the accounts' rows until the write commits, always in the order of their ids so that two writes
    /// locking the same pair cannot wait for each other. Needed where another process may write at once.
    /// </summary>
    public static void Lock(DbConnection conn, SqlDialect dialect, string a, string b)
    {
        // An empty suffix means the dialect has no row-locking clause, so the query would lock
        // nothing and is skipped.
        if (dialect.ForUpdate.Length == 0)
        {
            return;
        }

        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT id FROM users WHERE id IN (@a, @b) ORDER BY id" + dialect.ForUpdate + ";";
        cmd.Bind("@a", a);
        cmd.Bind("@b", b);
        using var r = cmd.ExecuteReader();
        // Reading to the end makes the statement go through both rows. An id without an account
        // simply yields no row and raises no error.
        while (r.Read())
        {
        }
    }

    /// <summary>The whole number of tokens in <paramref name="amount"/>; the server keeps whole units only.</summary>
    public static long WholeTokens(decimal amount) =>
        amount == decimal.Truncate(amount) && amount is >= 0 and <= long.MaxValue / 4 ? (long)amount : throw new ArgumentOutOfRangeException(nameof(amount), "whole tokens only");

    /// <summary>The one account <paramref name="sql"/> selects by its parameter "@n" (a fixed text, never input).</summary>
    private static UserRow? Query(DbConnection conn, string sql, string value)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.Bind("@n", value);
        using var r = cmd.ExecuteReader();
        // Columns are read by position, so each query passed in must select id, username and
        // balance in that order.
        return r.Read() ? new UserRow(r.GetString(0), r.GetString(1), r.GetInt64(2)) : null;
    }

    [GeneratedRegex("^[A-Za-z0-9_.-]{3,32}$")]
    private static partial Regex UserNamePattern();

    /// <summary>Pays the faucet amount, at most once per interval and not above the balance cap.</summary>
    public Task<UserRow> FaucetAsync(string userId)
    {
        // A setting of 10.0 passes as 10, while 10.5 or -1 throws here, before the write begins.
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
                // Locked: a second process must not pay the same interval's claim again.
                read.CommandText = "SELECT balance, last_faucet_at FROM users WHERE id = @u" + db.Dialect.ForUpdate + ";";
                read.Bind("@u", userId);
                using var r = read.ExecuteReader();
                if (!r.Read())
                {
                    throw PlatformRefusal.NotFound("user not found");
                }

                balance = r.GetInt64(0);
                last = r.IsDBNull(1) ? null : r.GetInt64(1);
            }

            // A first claim has no stamp and passes. Exactly one full interval after the last
            // claim also passes, since only a smaller difference is refused.
            if (last is { } at && now - at < interval)
            {
                var wait = (int)Math.Ceiling((interval - (now - at)) / 1000.0);
                throw PlatformRefusal.TooMany($"faucet used recently: try again in {wait} s");
            }

            if (balance >= cap)
            {
                throw PlatformRefusal.BadRequest($"faucet pays only below a balance of {cap}");
            }

            // Pays no more than the room left under the cap: an amount of 100 with a cap of 500
            // and a balance of 450 pays 50. The check above keeps that room positive.
            var pay = Math.Min(amount, cap - balance);
            Ledger.Post(conn, userId, pay, Ledger.Faucet, null, now);
            // Reached only once a payment is posted, so a refused claim does not restart the wait.
            // A reduced payment starts a full interval too.
            using (var mark = conn.CreateCommand())
            {
                mark.CommandText = "UPDATE users SET last_faucet_at = @now WHERE id = @u;";
                mark.Bind("@now", now);
                mark.Bind("@u", userId);
                mark.ExecuteNonQuery();
            }

            return Get(conn, userId)!;
        });
    }

    /// <summary>A new access token for the account; only its hash is stored.</summary>
    public async Task<string> IssueTokenAsync(string userId)
    {
        var token = Secrets.NewToken();
        // The hash is the lookup key in Authenticate, so both must use the same function or issued
        // tokens stop matching.
        var hash = Secrets.HashToken(token);
        var now = Now;
        var expires = now + (long)options.AccessTokenLifetime.TotalMilliseconds;
        await db.WriteAsync(conn =>
        {
            using (var purge = conn.CreateCommand())
            {
                // Clears expired tokens of all users, not just this one, which keeps the table
                // from growing with dead rows as long as tokens are issued.
                purge.CommandText = "DELETE FROM access_tokens WHERE expires_at <= @now;";
                purge.Bind("@now", now);
                purge.ExecuteNonQuery();
            }

            using var insert = conn.CreateCommand();
            insert.CommandText = "INSERT INTO access_tokens (token_hash, user_id, expires_at) VALUES (@h, @u, @e);";
            insert.Bind("@h", hash);
            insert.Bind("@u", userId);
            insert.Bind("@e", expires);
            insert.ExecuteNonQuery();
            return 0;
        }).ConfigureAwait(false);
        return token;
    }

    /// <summary>The user id an unexpired access token belongs to, or null.</summary>
    public string? Authenticate(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256)
        {
            return null;
        }

        var hash = Secrets.HashToken(token);
        var now = Now;
        return db.Read(conn =>
        {
            using var cmd = conn.CreateCommand();
            // Expiry is tested here because a row stays until the next issue purges it; at the
            // exact expiry time the token is already refused.
            cmd.CommandText = "SELECT user_id FROM access_tokens WHERE token_hash = @h AND expires_at > @now;";
            cmd.Bind("@h", hash);
            cmd.Bind("@now", now);
            // With no matching row the scalar is null, so unknown and expired tokens look alike to
            // the caller.
            return cmd.ExecuteScalar() as string;
        });
    }
}
