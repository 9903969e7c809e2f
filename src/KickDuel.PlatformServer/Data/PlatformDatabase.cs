using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

/// <summary>
/// The SQLite file: WAL so reads never wait for the writer, synchronous=FULL so a committed settlement
/// survives a power cut. Writes are serialised in process and run under BEGIN IMMEDIATE, so two writers
/// (also a second process on the same file) never interleave.
/// </summary>
internal sealed partial class PlatformDatabase : IDisposable
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    public PlatformDatabase(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var conn = Open();
        Exec(conn, "PRAGMA journal_mode=WAL;");
        Migrate(conn);
    }

    public string Path { get; }

    public SqliteConnection Open()
    {
        var conn = new SqliteConnection(_connectionString);
        conn.Open();
        Exec(conn, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        return conn;
    }

    /// <summary>Runs <paramref name="work"/> in one write transaction: all of it is committed, or none.</summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, T> work)
    {
        await _writeGate.WaitAsync().ConfigureAwait(false);
        try
        {
            using var conn = Open();
            Exec(conn, "BEGIN IMMEDIATE;");
            T result;
            try
            {
                result = work(conn);
                Exec(conn, "COMMIT;");
            }
            catch
            {
                Exec(conn, "ROLLBACK;");
                throw;
            }

            return result;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var conn = Open();
        return work(conn);
    }

    public static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _writeGate.Dispose();
        SqliteConnection.ClearAllPools();
    }
}
