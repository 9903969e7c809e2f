using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

internal sealed partial class SqliteDatabase
{
    private static ReadOnlySpan<byte> SqliteHeader => "SQLite format 3\0"u8;

    /// <summary>What is wrong with an existing file before anything opens it: null when it can be tried.</summary>
    private static string? FileProblem(string path)
    {
        if (Directory.Exists(path))
        {
            return "is a directory, not a database file";
        }

        if (!File.Exists(path))
        {
            return null;
        }

        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (file.Length == 0)
        {
            return "is empty (0 bytes)";
        }

        Span<byte> header = stackalloc byte[16];
        return file.Length < 100 || file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header.SequenceEqual(SqliteHeader)
            ? "is not an SQLite database (its header is wrong)"
            : null;
    }

    /// <summary>
    /// The checks of an opened file before its schema is touched: a platform database (or an empty one) of
    /// a version this server knows, whose pages pass SQLite's quick check.
    /// </summary>
    private static string? ContentProblem(SqliteConnection conn)
    {
        var tables = new HashSet<string>(StringComparer.Ordinal);
        using (var list = conn.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table';";
            using var r = list.ExecuteReader();
            while (r.Read())
            {
                tables.Add(r.GetString(0));
            }
        }

        if (tables.Count > 0 && !tables.Contains("schema_version"))
        {
            return "is an SQLite database but not a platform server's (it has no schema_version table)";
        }

        if (tables.Contains("schema_version"))
        {
            using var read = conn.CreateCommand();
            read.CommandText = "SELECT version FROM schema_version LIMIT 1;";
            if (read.ExecuteScalar() is long v && v > Migrations.Length)
            {
                return string.Create(CultureInfo.InvariantCulture, $"has schema version {v}, from a newer server (this one knows up to {Migrations.Length})");
            }
        }

        return IntegrityProblem(conn) is { } damage ? "is damaged: " + damage : null;
    }

    /// <summary>The first problem <c>PRAGMA quick_check</c> finds, named by its table where it says the tree; null when none.</summary>
    private static string? IntegrityProblem(SqliteConnection conn)
    {
        var problems = new List<string>();
        using (var check = conn.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(5);";
            check.CommandTimeout = 0;
            using var r = check.ExecuteReader();
            while (r.Read())
            {
                // One row may hold several lines, headed by the schema's name.
                problems.AddRange(r.GetString(0).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !l.StartsWith("***", StringComparison.Ordinal)));
            }
        }

        if (problems is ["ok"])
        {
            return null;
        }

        var first = OneLine(problems.FirstOrDefault(p => TreePattern().IsMatch(p)) ?? problems.FirstOrDefault() ?? "no answer");
        return TreePattern().Match(first) is { Success: true } m && TableOfRootPage(conn, m.Groups[1].Value) is { } table
            ? $"table {table}: {first}"
            : first;
    }

    private static string? TableOfRootPage(SqliteConnection conn, string rootPage)
    {
        try
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT tbl_name FROM sqlite_master WHERE rootpage = @p;";
            cmd.Bind("@p", long.Parse(rootPage, CultureInfo.InvariantCulture));
            return cmd.ExecuteScalar() as string;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>A problem text as one log or console line.</summary>
    private static string OneLine(string text)
    {
        var b = new StringBuilder(Math.Min(text.Length, 300));
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, 300)))
        {
            b.Append(char.IsControl(c) ? ' ' : c);
        }

        return b.ToString().Trim();
    }

    /// <summary>
    /// After a corruption while serving: what SQLite's quick check says about the file, with the table, or
    /// null when it finds nothing (or cannot run). At most one check a minute, as it reads the whole file.
    /// </summary>
    public override string? DescribeCorruption(TimeProvider time)
    {
        var now = time.GetUtcNow().UtcTicks;
        var last = Interlocked.Read(ref _lastCorruptionCheck);
        if (now - last < TimeSpan.TicksPerMinute || Interlocked.CompareExchange(ref _lastCorruptionCheck, now, last) != last)
        {
            return null;
        }

        try
        {
            return Read(conn => IntegrityProblem((SqliteConnection)conn));
        }
        catch (SqliteException ex)
        {
            return OneLine(ex.Message);
        }
    }

    /// <summary>Moves a refused file (and its journal files) aside as "NAME.damaged-TIME"; returns where it went.</summary>
    private static string MoveAside(string path, TimeProvider time)
    {
        var aside = path + ".damaged-" + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = path + ".damaged-" + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        if (Directory.Exists(path))
        {
            Directory.Move(path, aside);
        }
        else
        {
            File.Move(path, aside);
        }

        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, aside + suffix);
            }
        }

        return aside;
    }

    [GeneratedRegex(@"^Tree (\d+) ")]
    private static partial Regex TreePattern();
}
