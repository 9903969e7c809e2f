using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

/// <summary>
/// The SQLite file: WAL so reads never wait for the writer, synchronous=FULL so a committed settlement
/// survives a power cut. One writer loop runs every write under BEGIN IMMEDIATE (so a second process on
/// the same file never interleaves) and commits the writes that queued up meanwhile together: each in its
/// own savepoint, so one write's failure undoes only that write, and one disk flush for the lot.
/// A write's caller hears of it only after the commit.
/// </summary>
internal sealed partial class SqliteDatabase : PlatformDatabase
{
    private const int MaxBatch = 64;

    private readonly string _connectionString;
    private readonly Channel<IWrite> _queue = Channel.CreateUnbounded<IWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;
    private long _lastCorruptionCheck = long.MinValue / 2;

    /// <summary>
    /// Opens the file, or creates it when there is none. An existing file that is not a sound platform
    /// database is refused (<see cref="UnusableDatabaseException"/>), or with <paramref name="replaceUnusable"/>
    /// moved aside (<see cref="MovedAsideTo"/>) for a fresh one.
    /// </summary>
    public SqliteDatabase(string path, bool replaceUnusable = false, TimeProvider? time = null)
    {
        Path = path;
        if (Problem(path) is { } problem)
        {
            if (!replaceUnusable)
            {
                throw new UnusableDatabaseException(path, problem);
            }

            SqliteConnection.ClearAllPools();
            MovedAsideTo = MoveAside(path, time ?? TimeProvider.System);
            MovedAsideProblem = problem;
        }

        PrepareFile(path);

        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using (var conn = Open())
        {
            Exec(conn, "PRAGMA journal_mode=WAL;");
            Migrate(conn);
        }

        _writer = Task.Run(WriterLoop);
    }

    private interface IWrite
    {
        bool Durable { get; }

        /// <summary>Runs the work; false (with the error kept) when it threw.</summary>
        bool Run(SqliteConnection conn);

        void Complete(Exception? batchFailure);
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    public override string Path { get; }

    public override string? MovedAsideTo { get; }

    public override string? MovedAsideProblem { get; }

    public SqliteConnection Open()
    {
        var conn = new SqliteConnection(_connectionString);
        conn.Open();
        Exec(conn, "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;");
        return conn;
    }

    /// <summary>When nothing durable shares the commit, it is not flushed to disk at once.</summary>
    public override Task<T> WriteAsync<T>(Func<DbConnection, T> work, bool durable = true)
    {
        var write = new Write<T>(work, durable);
        if (!_queue.Writer.TryWrite(write))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }

        return write.Task;
    }

    /// <summary>WAL readers see the last commit and never wait.</summary>
    public override T Read<T>(Func<DbConnection, T> work)
    {
        // No per-connection settings: they matter only to writes.
        using var conn = new SqliteConnection(_connectionString);
        conn.Open();
        return work(conn);
    }

    /// <summary>What is wrong with the file at <paramref name="path"/>; null when there is none or it is sound.</summary>
    private static string? Problem(string path)
    {
        var problem = FileProblem(path);
        if (problem is not null || !File.Exists(path))
        {
            return problem;
        }

        try
        {
            var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
            using var conn = new SqliteConnection(connection);
            conn.Open();
            return ContentProblem(conn);
        }
        catch (SqliteException ex) when (IsCorruption(ex))
        {
            return "is damaged: " + OneLine(ex.Message);
        }
    }

    /// <summary>The file holds password and token hashes: a new one (and a new folder) is the owner's only.</summary>
    private static void PrepareFile(string path)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            return;
        }

        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        try
        {
            CreateOwnerOnlyFile(full);
        }
        catch (IOException) when (File.Exists(full))
        {
            // Already there (SQLite keeps its mode for the -wal and -shm files).
        }
    }

    public override void Dispose()
    {
        _queue.Writer.TryComplete();
        _writer.GetAwaiter().GetResult();
        SqliteConnection.ClearAllPools();
    }

    private async Task WriterLoop()
    {
        var batch = new List<IWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write))
            {
                batch.Add(write);
            }

            Exception? failure = null;
            try
            {
                Commit(batch);
            }
            catch (Exception ex)
            {
                failure = ex;
            }

            foreach (var write in batch)
            {
                write.Complete(failure);
            }
        }
    }

    private void Commit(List<IWrite> batch)
    {
        using var conn = Open();
        if (!batch.Exists(w => w.Durable))
        {
            // Open() sets FULL again for the next user of this pooled connection.
            Exec(conn, "PRAGMA synchronous=NORMAL;");
        }

        Exec(conn, "BEGIN IMMEDIATE;");
        try
        {
            foreach (var write in batch)
            {
                Exec(conn, "SAVEPOINT w;");
                Exec(conn, write.Run(conn) ? "RELEASE w;" : "ROLLBACK TO w; RELEASE w;");
            }

            Exec(conn, "COMMIT;");
        }
        catch
        {
            try
            {
                Exec(conn, "ROLLBACK;");
            }
            catch (SqliteException)
            {
                // Already rolled back by SQLite itself.
            }

            throw;
        }
    }

    private sealed class Write<T>(Func<DbConnection, T> work, bool durable) : IWrite
    {
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;
        private Exception? _error;

        public bool Durable { get; } = durable;

        public Task<T> Task => _done.Task;

        public bool Run(SqliteConnection conn)
        {
            try
            {
                _result = work(conn);
                return true;
            }
            catch (Exception ex)
            {
                _error = ex;
                return false;
            }
        }

        public void Complete(Exception? batchFailure)
        {
            if (batchFailure is not null)
            {
                _done.TrySetException(batchFailure);
            }
            else if (_error is not null)
            {
                _done.TrySetException(_error);
            }
            else
            {
                _done.TrySetResult(_result!);
            }
        }
    }
}
