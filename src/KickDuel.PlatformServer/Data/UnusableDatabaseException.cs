namespace KickDuel.PlatformServer.Data;

/// <summary>
/// The database file is there but the server will not use it (empty, not SQLite, damaged, a folder, from a newer
/// server). The message is one line: which file, what is wrong, and how to start fresh on purpose.
/// </summary>
public sealed class UnusableDatabaseException(string path, string problem)
    : InvalidOperationException($"database {path} {problem}; it was left as it is. To start a fresh database on purpose, run with --create-db (the file is moved aside, nothing is deleted).")
{
    public string DatabasePath { get; } = path;

    /// <summary>What is wrong, e.g. "is empty (0 bytes)".</summary>
    public string Problem { get; } = problem;
}
