namespace KickDuel.PlatformServer.Data;

/// <summary>Which database the platform server keeps its accounts, matches and ledger in.</summary>
public enum DatabaseProvider
{
    /// <summary>One SQLite file; several processes may share it on one machine.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database; any number of server processes may share it.</summary>
    Postgres,
}
