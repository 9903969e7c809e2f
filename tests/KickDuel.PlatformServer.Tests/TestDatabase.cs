using System.Data.Common;
using KickDuel.PlatformServer.Data;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// The provider this run tests: SQLite, or PostgreSQL with KICKDUEL_TEST_DB=postgres. A test's database is
/// a file in its own folder, or a fresh database of the run's <see cref="PostgresServer"/>.
/// </summary>
public static class TestDatabase
{
    public const string Variable = "KICKDUEL_TEST_DB";

    public static DatabaseProvider Provider { get; } =
        string.Equals(Environment.GetEnvironmentVariable(Variable), "postgres", StringComparison.OrdinalIgnoreCase) ? DatabaseProvider.Postgres : DatabaseProvider.Sqlite;

    public static bool IsPostgres => Provider == DatabaseProvider.Postgres;

    /// <summary>Points <paramref name="options"/> at a new database of this run's provider; returns what to pass to <see cref="Drop"/>.</summary>
    public static string Create(PlatformServerOptions options, string folder, DatabaseProvider provider)
    {
        options.DatabaseProvider = provider;
        if (provider == DatabaseProvider.Sqlite)
        {
            options.DatabasePath = Path.Combine(folder, "platform.db");
            return options.DatabasePath;
        }

        var name = PostgresServer.Shared.CreateDatabase();
        options.DatabasePath = PostgresServer.Shared.ConnectionString(name);
        return name;
    }

    public static void Drop(string created)
    {
        if (!created.EndsWith(".db", StringComparison.Ordinal))
        {
            PostgresServer.Shared.DropDatabase(created);
        }
    }

    /// <summary>An open connection behind the server's back: to an SQLite file (read only unless <paramref name="write"/>) or by a connection string.</summary>
    public static DbConnection Connect(string target, bool write = false)
    {
        DbConnection conn = target.StartsWith("Host=", StringComparison.Ordinal)
            ? new NpgsqlConnection(target + ";Pooling=false")
            : new SqliteConnection($"Data Source={target};Mode={(write ? "ReadWrite" : "ReadOnly")};Pooling=False");
        conn.Open();
        return conn;
    }
}
