using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Operations;

/// <summary>The few reads of operations, in plain standard SQL (every provider runs them as written).</summary>
internal static class DatabaseProbe
{
    /// <summary>Reads a table's first page: a database that answers this can serve.</summary>
    public const string ReadySql = "SELECT 1 FROM users LIMIT 1";

    public const string EscrowSql = "SELECT COUNT(*), COALESCE(SUM(2 * amount), 0) FROM matches WHERE state = 'open'";

    public static void Ready(PlatformDatabase db) => db.Read(conn =>
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = ReadySql;
        return cmd.ExecuteScalar();
    });

    /// <summary>Tokens held by open matches (both stakes of each) and how many are open.</summary>
    public static (long Held, long Open) Escrow(PlatformDatabase db) => db.Read(conn =>
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = EscrowSql;
        using var r = cmd.ExecuteReader();
        r.Read();
        return (Convert.ToInt64(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture), Convert.ToInt64(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture));
    });
}
