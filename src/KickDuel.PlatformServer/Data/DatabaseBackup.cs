using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Data;

/// <summary>
/// A consistent copy of a platform database, taken with SQLite's backup API while servers may be writing
/// to it: the copy is the state of one moment. It is written beside the target and renamed only after it
/// passed SQLite's full integrity check, so a file at the target is always a whole, checked copy.
/// </summary>
public static class DatabaseBackup
{
    /// <summary>Copies <paramref name="source"/> to <paramref name="target"/> (which must not exist); returns the copy's size in bytes.</summary>
    /// <exception cref="BackupException">The copy could not be made or failed its check; the reason is one line.</exception>
    public static long Run(string source, string target)
    {
        if (Directory.Exists(source) || !File.Exists(source))
        {
            throw new BackupException($"database {source} does not exist or is not a file");
        }

        if (File.Exists(target) || Directory.Exists(target))
        {
            throw new BackupException($"{target} already exists; a backup never overwrites a file");
        }

        var partial = target + ".partial-" + Guid.NewGuid().ToString("N");
        try
        {
            // The copy holds password and token hashes: the owner's only, from its first byte.
            PlatformDatabase.CreateOwnerOnlyFile(partial);
            using (var from = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString()))
            using (var to = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = partial, Pooling = false }.ToString()))
            {
                from.Open();
                PlatformDatabase.Exec(from, "PRAGMA busy_timeout=10000;");
                to.Open();
                from.BackupDatabase(to);
                using var check = to.CreateCommand();
                check.CommandText = "PRAGMA integrity_check(5);";
                check.CommandTimeout = 0;
                var verdict = check.ExecuteScalar() as string;
                if (verdict != "ok")
                {
                    throw new BackupException($"the copy of {source} fails the integrity check ({(verdict ?? "no answer").ReplaceLineEndings(" ")}): the database itself is damaged");
                }
            }

            File.Move(partial, target);
            return new FileInfo(target).Length;
        }
        catch (SqliteException ex)
        {
            throw new BackupException($"cannot copy {source}: {ex.Message.ReplaceLineEndings(" ")}");
        }
        finally
        {
            File.Delete(partial);
        }
    }
}
