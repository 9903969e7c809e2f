using System.Data.Common;
using System.Globalization;
using Npgsql;

namespace KickDuel.PlatformServer.Data;

internal sealed partial class PostgresDatabase
{
    /// <summary>
    /// The steps of <see cref="SqliteDatabase.Migrations"/> in PostgreSQL's types, one for one: the same
    /// tables, columns, keys and checks. Integers are BIGINT (SQLite's INTEGER is 64 bits), so balances and
    /// amounts stay exact whole tokens; names are unique whatever their case by an index on lower(username).
    /// </summary>
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL,
            password_hash BYTEA NOT NULL,
            password_salt BYTEA NOT NULL,
            password_iterations INTEGER NOT NULL,
            balance BIGINT NOT NULL CHECK (balance >= 0),
            created_at BIGINT NOT NULL,
            last_faucet_at BIGINT
        );
        CREATE UNIQUE INDEX users_username ON users (lower(username));
        CREATE TABLE ledger (
            seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            amount BIGINT NOT NULL,
            kind TEXT NOT NULL,
            match_id TEXT,
            at BIGINT NOT NULL
        );
        CREATE INDEX ledger_user ON ledger(user_id, seq);
        CREATE TABLE access_tokens (
            token_hash BYTEA PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            expires_at BIGINT NOT NULL
        );
        CREATE INDEX access_tokens_expiry ON access_tokens(expires_at);
        CREATE TABLE login_codes (
            code_hash BYTEA PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            challenge TEXT NOT NULL,
            expires_at BIGINT NOT NULL
        );
        CREATE TABLE play_intents (
            user_id TEXT PRIMARY KEY REFERENCES users(id),
            expires_at BIGINT NOT NULL
        );
        CREATE TABLE matches (
            id TEXT PRIMARY KEY,
            game_type_id TEXT NOT NULL,
            room_id TEXT,
            player1 TEXT NOT NULL REFERENCES users(id),
            player2 TEXT NOT NULL REFERENCES users(id),
            amount BIGINT NOT NULL CHECK (amount > 0),
            state TEXT NOT NULL,
            winner TEXT,
            report1 TEXT,
            report1_at BIGINT,
            report2 TEXT,
            report2_at BIGINT,
            created_at BIGINT NOT NULL,
            due_at BIGINT NOT NULL,
            settled_at BIGINT
        );
        CREATE INDEX matches_due ON matches(state, due_at);
        CREATE INDEX matches_player1 ON matches(player1, state);
        CREATE INDEX matches_player2 ON matches(player2, state);
        CREATE TABLE devices (
            user_id TEXT NOT NULL REFERENCES users(id),
            device_id TEXT NOT NULL,
            app_id TEXT NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, device_id)
        );
        """,
        """
        ALTER TABLE matches ADD COLUMN refereed_at BIGINT;
        ALTER TABLE matches ADD COLUMN referee_report TEXT;
        ALTER TABLE matches ADD COLUMN referee_reason TEXT;
        ALTER TABLE matches ADD COLUMN referee_report_at BIGINT;
        ALTER TABLE matches ADD COLUMN settled_by TEXT;
        UPDATE matches SET settled_by = CASE WHEN report1 IS NOT NULL AND report2 IS NOT NULL THEN 'players' ELSE 'timeout' END
        WHERE state != 'open';
        """,
        """
        ALTER TABLE matches ADD COLUMN pair_nonce TEXT;
        ALTER TABLE matches ADD COLUMN request_id TEXT;
        CREATE UNIQUE INDEX matches_pair_nonce ON matches(pair_nonce) WHERE pair_nonce IS NOT NULL;
        CREATE UNIQUE INDEX matches_request ON matches(player1, request_id) WHERE request_id IS NOT NULL;
        ALTER TABLE play_intents ADD COLUMN game_type_id TEXT;
        ALTER TABLE play_intents ADD COLUMN amount BIGINT;
        """,
    ];

    /// <summary>
    /// The sign-in counters that SQLite's server keeps in memory (see <see cref="Security.SignInLimits"/>):
    /// shared here, because every process would grant the whole allowance otherwise. Unlogged, as a restart
    /// may forget them as the memory does; not in the versioned schema, which stays the same on both providers.
    /// </summary>
    private const string SharedCounters = """
        CREATE UNLOGGED TABLE IF NOT EXISTS sign_in_counters (
            key TEXT PRIMARY KEY,
            started_at BIGINT NOT NULL,
            window_ticks BIGINT NOT NULL,
            count INTEGER NOT NULL
        );
        CREATE UNLOGGED TABLE IF NOT EXISTS known_addresses (
            account TEXT NOT NULL,
            address TEXT NOT NULL,
            seen_at BIGINT NOT NULL,
            PRIMARY KEY (account, address)
        );
        """;

    /// <summary>The advisory lock every starting server takes around its migration ("KDschema").</summary>
    private const long MigrationLock = 0x4B44_7363_6865_6D61;

    /// <summary>
    /// Runs the missing steps in one transaction under an advisory lock: servers starting at once on an empty
    /// database wait for the first, then find its version and run nothing.
    /// </summary>
    private static void Migrate(NpgsqlConnection conn)
    {
        using var tx = conn.BeginTransaction();
        using (var lockCmd = conn.CreateCommand())
        {
            lockCmd.CommandText = "SELECT pg_advisory_xact_lock(@k);";
            lockCmd.Bind("@k", MigrationLock);
            lockCmd.ExecuteNonQuery();
        }

        var tables = Tables(conn);
        if (tables.Count > 0 && !tables.Contains("schema_version"))
        {
            throw new DatabaseUnavailableException($"--db: the database has tables but is not a platform server's (no schema_version table); it was left as it is");
        }

        Exec(conn, "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL);");
        using var read = conn.CreateCommand();
        read.CommandText = "SELECT version FROM schema_version LIMIT 1;";
        var current = read.ExecuteScalar() is long v ? (int)v : 0;
        if (current > Migrations.Length)
        {
            throw new DatabaseUnavailableException(string.Create(CultureInfo.InvariantCulture, $"--db: the database has schema version {current}, from a newer server (this one knows up to {Migrations.Length}); it was left as it is"));
        }

        if (current < Migrations.Length)
        {
            for (var i = current; i < Migrations.Length; i++)
            {
                Exec(conn, Migrations[i]);
            }

            Exec(conn, "DELETE FROM schema_version;");
            using var write = conn.CreateCommand();
            write.CommandText = "INSERT INTO schema_version (version) VALUES (@v);";
            write.Bind("@v", (long)Migrations.Length);
            write.ExecuteNonQuery();
        }

        Exec(conn, SharedCounters);
        tx.Commit();
    }

    private static HashSet<string> Tables(DbConnection conn)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using var list = conn.CreateCommand();
        list.CommandText = "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_type = 'BASE TABLE';";
        using var r = list.ExecuteReader();
        while (r.Read())
        {
            tables.Add(r.GetString(0));
        }

        return tables;
    }
}
