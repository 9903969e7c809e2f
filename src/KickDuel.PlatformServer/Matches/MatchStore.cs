using KickDuel.PlatformServer.Data;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Matches;

/// <summary>Staked matches: consent (play intents), escrow at registration, reports and settlement.</summary>
internal sealed partial class MatchStore(PlatformDatabase db, PlatformServerOptions options)
{
    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static long Ms(TimeSpan t) => (long)t.TotalMilliseconds;

    /// <summary>Opens (or renews) the caller's consent to be staked in one match.</summary>
    public Task OpenIntentAsync(string userId)
    {
        var expires = Now + Ms(options.PlayIntentLifetime);
        return db.WriteAsync(conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = """
                INSERT INTO play_intents (user_id, expires_at) VALUES ($u, $e)
                ON CONFLICT(user_id) DO UPDATE SET expires_at = excluded.expires_at;
                """;
            cmd.Parameters.AddWithValue("$u", userId);
            cmd.Parameters.AddWithValue("$e", expires);
            return cmd.ExecuteNonQuery();
        }, durable: false);
    }

    public MatchRow? Get(string id) => db.Read(conn => Get(conn, id));

    private static MatchRow? Get(SqliteConnection conn, string id)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT {MatchRow.Columns} FROM matches WHERE id = $id;";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = cmd.ExecuteReader();
        return r.Read() ? MatchRow.Read(r) : null;
    }

    /// <summary>The user's matches, newest first.</summary>
    public IReadOnlyList<MatchRow> History(string userId, int limit) => db.Read(conn =>
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT {MatchRow.Columns} FROM matches WHERE player1 = $u OR player2 = $u ORDER BY created_at DESC, id LIMIT $n;";
        cmd.Parameters.AddWithValue("$u", userId);
        cmd.Parameters.AddWithValue("$n", limit);
        using var r = cmd.ExecuteReader();
        var list = new List<MatchRow>();
        while (r.Read())
        {
            list.Add(MatchRow.Read(r));
        }

        return (IReadOnlyList<MatchRow>)list;
    });
}
