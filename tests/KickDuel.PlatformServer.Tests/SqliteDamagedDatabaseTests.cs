/*
 * Checks how the server treats a database file it cannot use, both at start and while serving.
 * Damage puts one named kind of damage at DbPath, either by writing the path directly or by
 * building a sound database with MakeSound and then breaking it. The start tests expect exit code
 * 2 with the file unchanged, or, with ReplaceUnusableDatabase set, the file moved aside and a
 * fresh one in its place. The serving test instead damages the users table under a running fixture
 * and follows the error through the reply and the log.
 */
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Tests;

public sealed class SqliteDamagedDatabaseTests : IDisposable
{
    /// <summary>
    /// CorruptPageOf turns page numbers into file offsets with this, so it must equal the page size
    /// of the files the server creates; 4096 is SQLite's default.
    /// </summary>
    private const int PageSize = 4096;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kd-damaged-" + Guid.NewGuid().ToString("N"));

    public SqliteDamagedDatabaseTests() => Directory.CreateDirectory(_dir);

    private string DbPath => Path.Combine(_dir, "platform.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Each row pairs a name that Damage understands with the text that must follow the path in the
    /// error line. Texts ending in a colon and a space leave the detail after them unchecked.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "is empty (0 bytes)" },
        { "garbage", "is not an SQLite database (its header is wrong)" },
        { "wrong magic", "is not an SQLite database (its header is wrong)" },
        { "wrong page size", "is damaged: " },
        { "directory", "is a directory, not a database file" },
        { "newer version", "has schema version 99, from a newer server (this one knows up to 3)" },
        { "foreign database", "is an SQLite database but not a platform server's" },
        { "flipped page", "is damaged: table ledger: " },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task AnUnusableFileStopsTheStartWithExit2AndOneLineAndIsLeftAsItIs(string damage, string problem)
    {
        Damage(damage);
        // File.Exists is false for a directory, so in that case both snapshots are null and the
        // comparison shows only that no file took its place.
        var before = File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null;
        var output = new StringWriter();
        var errors = new StringWriter();

        var run = PlatformCommandLine.RunAsync(["--urls", "http://127.0.0.1:0", "--db", DbPath], output, errors);
        // A server that accepted the file would keep running and the task would not end, so the
        // race against 30 seconds makes the test fail instead of hang.
        Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))));

        Assert.Equal(2, await run);
        // Splitting on the line feed leaves a carriage return at the end on Windows, which is why
        // the end of the line is trimmed before it is compared below.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(line.StartsWith($"error: --db: database {DbPath} {problem}", StringComparison.Ordinal), line);
        Assert.EndsWith("To start a fresh database on purpose, run with --create-db (the file is moved aside, nothing is deleted).", line.TrimEnd('\r'), StringComparison.Ordinal);
        Assert.Equal(before, File.Exists(DbPath) ? File.ReadAllBytes(DbPath) : null);
        Assert.Empty(output.ToString());
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("directory")]
    [InlineData("flipped page")]
    public async Task CreateDbMovesTheRefusedFileAsideAndStartsAFreshOne(string damage)
    {
        Damage(damage);
        // The name of the moved file ends in a time stamp, so a manual clock makes it the same on
        // each run.
        var clock = new ManualClock();
        var options = new PlatformServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = DbPath, PasswordIterations = 1000, ReplaceUnusableDatabase = true, Time = clock };

        await using (var host = await PlatformServerHost.StartAsync(options))
        {
            Assert.Equal(DbPath + ".damaged-20260101-120000", host.MovedAsideDatabase);
            // In the "directory" case the thing moved aside is a folder, so either kind counts.
            Assert.True(File.Exists(host.MovedAsideDatabase) || Directory.Exists(host.MovedAsideDatabase));
            using var http = new HttpClient();
            var signup = await http.PostAsync(host.BaseUrl + "signup", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "fresh", ["password"] = "password-fresh" }));
            Assert.True(signup.IsSuccessStatusCode);
        }

        // A sound file is kept as it is, with the option or without.
        SqliteConnection.ClearAllPools();
        // The options still allow a replacement, so a null name here means the file was found
        // usable, not that replacing was switched off.
        await using var again = await PlatformServerHost.StartAsync(options);
        Assert.Null(again.MovedAsideDatabase);
        LedgerAudit.AssertBooksBalance(DbPath);
    }

    [Fact]
    public async Task CorruptionWhileServingIsLoggedWithTheRouteAndTableAndAnsweredDatabaseError()
    {
        // The server logs from its own threads while the test reads, so the list must allow both
        // at once.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        using var s = new ServerFixture(o => o.Log = lines.Enqueue, DatabaseProvider.Sqlite);
        var who = await s.SignUp();
        // This moves the new user's row from the write-ahead log into the main file. Otherwise the
        // server could read a sound page from the log and miss the damage.
        Checkpoint(s.DatabasePath);
        // An open pooled connection may still have the page in its cache; a new one has to read
        // the damaged bytes from disk.
        SqliteConnection.ClearAllPools();
        CorruptPageOf(s.DatabasePath, "users");

        var reply = await s.GetAs(who, "user/me");

        Assert.Equal(500, reply.Status);
        Assert.Equal("database error", reply.Reason);
        Assert.Contains(lines, l => l.Contains("database corruption on GET /api/v1/user/me", StringComparison.Ordinal));
        // The result of the table check may be logged after the reply has gone out, so the test
        // polls for it for up to 20 seconds of real time.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!lines.Any(l => l.Contains("table users", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
        {
            await Task.Delay(10);
        }

        Assert.True(lines.Any(l => l.Contains("database check after the corruption on /api/v1/user/me: table users: ", StringComparison.Ordinal)), string.Join("\n", lines));
    }

    private void Damage(string damage)
    {
        switch (damage)
        {
            case "empty":
                File.WriteAllBytes(DbPath, []);
                break;
            case "garbage":
                // Two pages' worth of repeatable bytes: 0, 31, 62 and so on. The first is 0 where
                // an SQLite header has "S", so the header check fails at once.
                File.WriteAllBytes(DbPath, [.. Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 % 251))]);
                break;
            case "directory":
                Directory.CreateDirectory(DbPath);
                break;
            case "foreign database":
                Sql(DbPath, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('mine');");
                break;
            default:
                // The remaining kinds need a real platform database to break. A new name must get
                // a case in the inner switch, or the file stays sound.
                MakeSound(DbPath);
                switch (damage)
                {
                    case "wrong magic":
                        // The text with its closing zero is 16 bytes, the length of SQLite's magic
                        // string, and differs from it only in the digit.
                        Overwrite(DbPath, 0, "SQLite format 9\0"u8.ToArray());
                        break;
                    case "wrong page size":
                        // Bytes 16 and 17 of the header hold the page size, high byte first. This
                        // makes it 7, which is not a power of two and so not a valid size.
                        Overwrite(DbPath, 16, [0x00, 0x07]);
                        break;
                    case "newer version":
                        Sql(DbPath, "UPDATE schema_version SET version = 99;");
                        break;
                    case "flipped page":
                        CorruptPageOf(DbPath, "ledger");
                        break;
                }

                break;
        }
    }

    /// <summary>A platform database with enough ledger rows that the table spans many pages, checkpointed into the file.</summary>
    private static void MakeSound(string path)
    {
        // Starting the server and disposing it at once leaves a file with the server's own schema.
        using (PlatformServerHost.Start(new PlatformServerOptions { Urls = "http://127.0.0.1:0", DatabasePath = path }))
        {
        }

        // The recursion yields 1 to 3000. Each row stores at least 30 bytes of text (a
        // 24-character id and "signup"), so the table needs more than 21 pages and its root points
        // to other pages. Amounts and balance are all 0, so the books still agree.
        Sql(path, """
            INSERT INTO users (id, username, password_hash, password_salt, password_iterations, balance, created_at)
            VALUES ('0123456789abcdef01234567', 'someone', x'00', x'00', 1, 0, 0);
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 3000)
            INSERT INTO ledger (user_id, amount, kind, match_id, at) SELECT '0123456789abcdef01234567', 0, 'signup', NULL, i FROM n;
            """);
        Checkpoint(path);
    }

    /// <summary>Flips 64 bytes of the table's root page from the end of its page header: its cell pointers turn to nonsense.</summary>
    private static void CorruptPageOf(string path, string table)
    {
        long root;
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE type = 'table' AND name = $t;";
            cmd.Parameters.AddWithValue("$t", table);
            // The cast throws if no table has that name, so a wrong name stops here before any
            // bytes are changed.
            root = (long)cmd.ExecuteScalar()!;
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        // SQLite numbers pages from 1, so root page 5 starts at 4 * 4096 = 16384.
        file.Position = (root - 1) * PageSize;
        // Type byte 0x0D marks a leaf table page, whose header is 8 bytes long; an interior page
        // has 12. For root page 5 the damage thus starts at 16392 or 16396, and the type byte
        // itself stays valid.
        var leaf = file.ReadByte() == 0x0D;
        var offset = ((root - 1) * PageSize) + (leaf ? 8 : 12);
        var bytes = new byte[64];
        file.Position = offset;
        file.ReadExactly(bytes);
        for (var i = 0; i < bytes.Length; i++)
        {
            // XOR with a non-zero value changes every byte whatever it held, where writing a
            // constant might leave some as they were.
            bytes[i] ^= 0xA5;
        }

        // Reading moved the position on by 64 bytes, so it is set back to write over the same
        // ones.
        file.Position = offset;
        file.Write(bytes);
    }

    /// <summary>
    /// TRUNCATE copies the write-ahead log into the main file and empties the log, so later byte
    /// edits of the main file are not hidden by newer pages in the log.
    /// </summary>
    private static void Checkpoint(string path) => Sql(path, "PRAGMA wal_checkpoint(TRUNCATE);");

    private static void Overwrite(string path, long offset, byte[] bytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.Position = offset;
        file.Write(bytes);
    }

    /// <summary>
    /// Opening creates a missing file, which the "foreign database" case relies on. Without pooling
    /// the file is closed on return, so callers can edit its bytes next.
    /// </summary>
    private static void Sql(string path, string sql)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
