/*
 * Builds the platform server's SQLite tables and brings an existing file up to the newest schema.
 * The SQL sits in an ordered array whose length is the schema version, which
 * PlatformDatabase.SchemaVersion also reports. Migrate compares that length with the number stored
 * in the schema_version table and runs the missing entries in one transaction. PostgresDatabase
 * keeps a parallel array in its own types, so a new step has to be added to both for the two
 * providers to agree on tables and version.
 */
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

internal sealed partial class SqliteDatabase
{
    /// <summary>Each step moves the schema one version up; steps are only ever appended.</summary>
    internal static readonly string[] Migrations =
    [
        """
        CREATE TABLE users (
            id TEXT PRIMARY KEY,
            username TEXT NOT NULL UNIQUE COLLATE NOCASE,
            password_hash BLOB NOT NULL,
            password_salt BLOB NOT NULL,
            password_iterations INTEGER NOT NULL,
            balance INTEGER NOT NULL CHECK (balance >= 0),
            created_at INTEGER NOT NULL,
            last_faucet_at INTEGER
        );
        CREATE TABLE ledger (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES users(id),
            amount INTEGER NOT NULL,
            kind TEXT NOT NULL,
            match_id TEXT,
            at INTEGER NOT NULL
        );
        CREATE INDEX ledger_user ON ledger(user_id, seq);
        CREATE TABLE access_tokens (
            token_hash BLOB PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            expires_at INTEGER NOT NULL
        );
        CREATE INDEX access_tokens_expiry ON access_tokens(expires_at);
        CREATE TABLE login_codes (
            code_hash BLOB PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            challenge TEXT NOT NULL,
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE play_intents (
            user_id TEXT PRIMARY KEY REFERENCES users(id),
            expires_at INTEGER NOT NULL
        );
        CREATE TABLE matches (
            id TEXT PRIMARY KEY,
            game_type_id TEXT NOT NULL,
            room_id TEXT,
            player1 TEXT NOT NULL REFERENCES users(id),
            player2 TEXT NOT NULL REFERENCES users(id),
            amount INTEGER NOT NULL CHECK (amount > 0),
            state TEXT NOT NULL,
            winner TEXT,
            report1 TEXT,
            report1_at INTEGER,
            report2 TEXT,
            report2_at INTEGER,
            created_at INTEGER NOT NULL,
            due_at INTEGER NOT NULL,
            settled_at INTEGER
        );
        CREATE INDEX matches_due ON matches(state, due_at);
        CREATE INDEX matches_player1 ON matches(player1, state);
        CREATE INDEX matches_player2 ON matches(player2, state);
        CREATE TABLE devices (
            user_id TEXT NOT NULL REFERENCES users(id),
            device_id TEXT NOT NULL,
            app_id TEXT NOT NULL,
            updated_at INTEGER NOT NULL,
            PRIMARY KEY (user_id, device_id)
        );
        """,
        // The room server referees: when it claimed the match, its result, and who settled each match.
        // Matches closed before this step were settled by both reports ("players") or by a timeout.
        """
        ALTER TABLE matches ADD COLUMN refereed_at INTEGER;
        ALTER TABLE matches ADD COLUMN referee_report TEXT;
        ALTER TABLE matches ADD COLUMN referee_reason TEXT;
        ALTER TABLE matches ADD COLUMN referee_report_at INTEGER;
        ALTER TABLE matches ADD COLUMN settled_by TEXT;
        UPDATE matches SET settled_by = CASE WHEN report1 IS NOT NULL AND report2 IS NOT NULL THEN 'players' ELSE 'timeout' END
        WHERE state != 'open';
        """,
        // Pairing and idempotent registration: the room server's ticket nonce (one ticket, one match) and the
        // caller's request key of each match; a play intent names the game type and the amount consented to.
        """
        ALTER TABLE matches ADD COLUMN pair_nonce TEXT;
        ALTER TABLE matches ADD COLUMN request_id TEXT;
        CREATE UNIQUE INDEX matches_pair_nonce ON matches(pair_nonce) WHERE pair_nonce IS NOT NULL;
        CREATE UNIQUE INDEX matches_request ON matches(player1, request_id) WHERE request_id IS NOT NULL;
        ALTER TABLE play_intents ADD COLUMN game_type_id TEXT;
        ALTER TABLE play_intents ADD COLUMN amount INTEGER;
        """,
    ];

    /// <summary>
    /// Commits the missing steps and the new version number together, so a file never holds the
    /// tables of one version under the number of another. The connection must have no transaction
    /// open, because SQLite does not nest BEGIN.
    /// </summary>
    private static void Migrate(SqliteConnection conn)
    {
        // IMMEDIATE takes the write lock before the version is read, so two processes starting on
        // one file cannot both see the old version and run the same step. It stands outside the
        // try because a BEGIN that fails leaves nothing to roll back.
        Exec(conn, "BEGIN IMMEDIATE;");
        try
        {
            Exec(conn, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);");
            using var read = conn.CreateCommand();
            read.CommandText = "SELECT version FROM schema_version LIMIT 1;";
            // A table just created has no row, so ExecuteScalar gives null and the version counts
            // as 0, which runs every step.
            var current = read.ExecuteScalar() is long v ? (int)v : 0;
            if (current > Migrations.Length)
            {
                // The catch below rolls back before this reaches the caller, so a file from a
                // newer server stays unchanged.
                throw new InvalidOperationException($"The database has schema version {current}; this server knows up to {Migrations.Length}.");
            }

            // Entry i takes the schema from version i to i + 1. With three entries and a stored
            // version of 1, entries 1 and 2 run and 3 is stored; with 3 stored, none runs.
            for (var i = current; i < Migrations.Length; i++)
            {
                Exec(conn, Migrations[i]);
            }

            // Deleting first keeps the table at a single row, which the SELECT with LIMIT 1 relies
            // on.
            Exec(conn, "DELETE FROM schema_version;");
            using var write = conn.CreateCommand();
            write.CommandText = "INSERT INTO schema_version (version) VALUES (@v);";
            write.Bind("@v", Migrations.Length);
            write.ExecuteNonQuery();
            Exec(conn, "COMMIT;");
        }
        catch
        {
            // SQLite's schema changes are transactional, so this also undoes tables and columns
            // created by earlier steps of the same run.
            Exec(conn, "ROLLBACK;");
            throw;
        }
    }
}
