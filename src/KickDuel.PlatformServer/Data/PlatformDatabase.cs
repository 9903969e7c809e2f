using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

/// <summary>
/// The platform's database, whichever provider holds it. The stores write their SQL once against
/// System.Data.Common; <see cref="Dialect"/> holds the few differences. A write runs atomically: all of it
/// is committed, or none, and its caller hears of it only after the commit.
/// </summary>
internal abstract class PlatformDatabase : IDisposable
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    public abstract SqlDialect Dialect { get; }

    /// <summary>What the database is, for logs: the SQLite file, or PostgreSQL's host and database (never a password).</summary>
    public abstract string Path { get; }

    /// <summary>Where a refused file went when it was replaced by a fresh one; null when none was.</summary>
    public virtual string? MovedAsideTo => null;

    /// <summary>What was wrong with the file that went to <see cref="MovedAsideTo"/>.</summary>
    public virtual string? MovedAsideProblem => null;

    public static int SchemaVersion => SqliteDatabase.Migrations.Length;

    /// <summary>Opens (or creates) the database the options name, its schema brought up to date.</summary>
    public static PlatformDatabase Open(PlatformServerOptions options, string? path = null) => options.DatabaseProvider switch
    {
        DatabaseProvider.Postgres => new PostgresDatabase(options.DatabasePath ?? throw new DatabaseUnavailableException("--db: a PostgreSQL connection string is needed with --db-provider postgres")),
        _ => new SqliteDatabase(path ?? options.DatabasePath ?? PlatformServerHost.DefaultDatabasePath(), options.ReplaceUnusableDatabase, options.Time),
    };

    /// <summary>
    /// Runs <paramref name="work"/> atomically in a write transaction. Not <paramref name="durable"/>: the
    /// commit need not reach the disk at once (for data whose loss in a power cut harms nobody, like a play intent).
    /// A write that decides on rows it reads selects them with <see cref="SqlDialect.ForUpdate"/>.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, T> work, bool durable = true);

    /// <summary>Runs <paramref name="work"/> on a connection of its own; it sees the last commit.</summary>
    public abstract T Read<T>(Func<DbConnection, T> work);

    /// <summary>After a corruption while serving: what the provider's own check says; null when it has none.</summary>
    public virtual string? DescribeCorruption(TimeProvider time) => null;

    public abstract void Dispose();

    /// <summary>Whether <paramref name="ex"/> (or an exception inside it) says an SQLite file is damaged.</summary>
    public static bool IsCorruption(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADatabase)
            {
                return true;
            }
        }

        return false;
    }

    public static void Exec(DbConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Creates an empty file only its owner can read (on Windows, with the folder's rights).</summary>
    public static void CreateOwnerOnlyFile(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            using var plain = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
            return;
        }

        using var _ = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
    }
}
