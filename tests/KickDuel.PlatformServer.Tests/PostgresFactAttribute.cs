namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// A test of PostgreSQL itself: it runs in the run with KICKDUEL_TEST_DB=postgres. There, missing binaries
/// fail it (the cluster cannot start), on CI always; elsewhere a machine without them skips it.
/// </summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = SkipReason();

    internal static string? SkipReason() =>
        !TestDatabase.IsPostgres ? "runs with KICKDUEL_TEST_DB=postgres"
        : !PostgresServer.Available && Environment.GetEnvironmentVariable("CI") is null ? "PostgreSQL is not installed here"
        : null;
}
