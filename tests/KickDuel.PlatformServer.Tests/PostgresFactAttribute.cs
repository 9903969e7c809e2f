namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// A test of PostgreSQL itself: it runs in the run with KICKDUEL_TEST_DB=postgres. There, missing binaries
/// fail it (the cluster cannot start), on CI always; elsewhere a machine without them skips it.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!TestDatabase.IsPostgres)
        {
            Skip = "runs with KICKDUEL_TEST_DB=postgres";
        }
        else if (!PostgresServer.Available && Environment.GetEnvironmentVariable("CI") is null)
        {
            Skip = "PostgreSQL is not installed here";
        }
    }
}
