namespace KickDuel.PlatformServer.Data;

/// <summary>
/// The few places where the stores' SQL differs between the providers. Everything else (upserts with
/// ON CONFLICT, DELETE … RETURNING, parameters written "@name") is the same text on both.
/// </summary>
internal sealed class SqlDialect
{
    public static readonly SqlDialect Sqlite = new(forUpdate: string.Empty, userNameIs: "username = @n");

    public static readonly SqlDialect Postgres = new(forUpdate: " FOR UPDATE", userNameIs: "lower(username) = lower(@n)");

    private SqlDialect(string forUpdate, string userNameIs)
    {
        ForUpdate = forUpdate;
        UserNameIs = userNameIs;
    }

    /// <summary>
    /// Appended to a SELECT inside a write that decides on the rows it reads. SQLite needs nothing: its one
    /// writer holds the whole file. PostgreSQL writers run side by side (also from other processes), so the
    /// rows are locked until the commit.
    /// </summary>
    public string ForUpdate { get; }

    /// <summary>The condition that finds an account by the parameter "@n", whatever the case of its letters.</summary>
    public string UserNameIs { get; }
}
