namespace KickDuel.PlatformServer.Tests;

/// <summary>A test of the fixture's SQLite file itself (it damages or opens the file): skipped in the PostgreSQL run.</summary>
public sealed class SqliteFactAttribute : FactAttribute
{
    public SqliteFactAttribute() => Skip = TestDatabase.IsPostgres ? "about the SQLite file; this run is on PostgreSQL" : null;
}
