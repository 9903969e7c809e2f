/*
 * Checks that the SQLite and PostgreSQL databases end up with matching schemas, that servers
 * starting together migrate an empty database once, and that a foreign or newer database is
 * refused untouched. Constructing a database object is what creates or checks the schema, so the
 * tests construct one and then inspect the result over a plain connection. NewDatabase records
 * each PostgreSQL database it creates, and Dispose drops them and deletes the temp folder with the
 * SQLite file.
 */
using System.Data.Common;
using Npgsql;

namespace KickDuel.PlatformServer.Tests;

public sealed class PostgresSchemaTests : IDisposable
{
    private readonly List<string> _databases = [];
    private readonly string _dir = Directory.CreateTempSubdirectory("kd-schema-").FullName;

    public void Dispose()
    {
        foreach (var name in _databases)
        {
            PostgresServer.Shared.DropDatabase(name);
        }

        // Pooled SQLite connections can keep the file open, which would make deleting the folder
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [PostgresFact]
    public void BothProvidersGetTheSameTablesColumnsAndIndexes()
    {
        var sqlitePath = Path.Combine(_dir, "p.db");
        new SqliteDatabase(sqlitePath).Dispose();
        var cs = NewDatabase();
        new PostgresDatabase(cs).Dispose();

        using var lite = TestDatabase.Connect(sqlitePath);
        using var pg = TestDatabase.Connect(cs);
        // Both queries write a column in one common form, such as "table.column int not null", so
        // the lists can be compared as text. SQLite can report a primary key column as nullable
        // where PostgreSQL marks it not null, hence the test on pk.
        var liteColumns = Rows(lite, """
            SELECT m.name || '.' || p.name || ' ' || CASE upper(p.type) WHEN 'INTEGER' THEN 'int' WHEN 'TEXT' THEN 'text' WHEN 'BLOB' THEN 'bytes' ELSE p.type END
              || CASE WHEN p."notnull" = 1 OR p.pk = 1 THEN ' not null' ELSE '' END
            FROM sqlite_master m JOIN pragma_table_info(m.name) p WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%'
            """);
        // The two excluded tables exist only on PostgreSQL. Another table that only one provider
        // has would need the same exclusion.
        var pgColumns = Rows(pg, """
            SELECT table_name || '.' || column_name || ' ' || CASE data_type WHEN 'bigint' THEN 'int' WHEN 'integer' THEN 'int' WHEN 'text' THEN 'text' WHEN 'bytea' THEN 'bytes' ELSE data_type END
              || CASE WHEN is_nullable = 'NO' THEN ' not null' ELSE '' END
            FROM information_schema.columns WHERE table_schema = current_schema() AND table_name NOT IN ('sign_in_counters', 'known_addresses')
            """);
        Assert.Equal(liteColumns, pgColumns);

        // SQLite's case-blind unique name is a column collation; PostgreSQL's an index on lower(username).
        var liteIndexes = Rows(lite, "SELECT name FROM sqlite_master WHERE type = 'index' AND name NOT LIKE 'sqlite_autoindex%'");
        // Beside them PostgreSQL has the sign-in counters that SQLite's server keeps in memory.
        var pgIndexes = Rows(pg, "SELECT indexname FROM pg_indexes WHERE schemaname = current_schema() AND indexname NOT LIKE '%_pkey'");
        // Both lists are sorted and the comparison keeps order, so users_username can stand last
        // only while the shared index names sort before it.
        Assert.Equal([.. liteIndexes, "users_username"], pgIndexes);
        Assert.Equal(Rows(lite, "SELECT version FROM schema_version"), Rows(pg, "SELECT version FROM schema_version"));
    }

    [PostgresFact]
    public async Task ServersStartingAtOnceOnAnEmptyDatabaseMigrateItOnce()
    {
        var cs = NewDatabase();
        // Task.Run puts the four constructors on pool threads, so that their migrations can
        // overlap.
        var opened = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => new PostgresDatabase(cs))));
        foreach (var db in opened)
        {
            db.Dispose();
        }

        using var conn = TestDatabase.Connect(cs);
        // Expects a single row: a second migration that added its own version row would make the
        // list longer. The number has to follow the current schema version.
        Assert.Equal(["3"], Rows(conn, "SELECT version FROM schema_version"));
    }

    [PostgresTheory]
    [InlineData("CREATE TABLE schema_version (version BIGINT NOT NULL); INSERT INTO schema_version VALUES (99);", "schema version 99, from a newer server")]
    [InlineData("CREATE TABLE scores (player TEXT);", "is not a platform server's")]
    public void ADatabaseOfAnotherKindIsRefusedInOneLineAndLeftAsItIs(string content, string problem)
    {
        var cs = NewDatabase();
        using (var conn = TestDatabase.Connect(cs))
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = content;
            cmd.ExecuteNonQuery();
        }

        // The first case has a version table with too high a number, the second has tables but no
        // version at all.
        var ex = Assert.Throws<DatabaseUnavailableException>(() => new PostgresDatabase(cs));
        Assert.Contains(problem, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        using var after = TestDatabase.Connect(cs);
        // A missing users table shows that the refusal came before any of the schema was created.
        Assert.Empty(Rows(after, "SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema() AND table_name = 'users'"));
    }

    private string NewDatabase()
    {
        var name = PostgresServer.Shared.CreateDatabase();
        // Recorded before the caller connects, so the database is dropped even if the test fails
        // later.
        _databases.Add(name);
        return PostgresServer.Shared.ConnectionString(name);
    }

    /// <summary>
    /// Returns the first column as text, sorted by ordinal value here because the two databases may
    /// order strings differently. Invariant formatting makes integers of different widths compare
    /// equal.
    /// </summary>
    private static List<string> Rows(DbConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        var rows = new List<string>();
        while (r.Read())
        {
            rows.Add(Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture)!);
        }

        rows.Sort(StringComparer.Ordinal);
        return rows;
    }
}
