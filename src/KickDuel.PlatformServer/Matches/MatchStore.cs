using System.Data.Common;
using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Matches;

/// <summary>Staked matches: consent (play intents), escrow at registration, reports and settlement.</summary>
internal sealed partial class MatchStore(PlatformDatabase db, PlatformServerOptions options)
{
    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    private static long Ms(TimeSpan t) => (long)t.TotalMilliseconds;

    /// <summary>Opens (or renews) the caller's consent to be staked in one match of this game type for this amount.</summary>
    public Task OpenIntentAsync(string userId, string gameTypeId, long amount)
    {
        var expires = Now + Ms(options.PlayIntentLifetime);
        return db.WriteAsync(conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = """
                INSERT INTO play_intents (user_id, expires_at, game_type_id, amount) VALUES (@u, @e, @g, @a)
                ON CONFLICT(user_id) DO UPDATE SET expires_at = excluded.expires_at, game_type_id = excluded.game_type_id, amount = excluded.amount;
                """;
            cmd.Bind("@u", userId);
            cmd.Bind("@e", expires);
            cmd.Bind("@g", gameTypeId);
            cmd.Bind("@a", amount);
            return cmd.ExecuteNonQuery();
        }, durable: false);
    }

    /// <summary>Withdraws the caller's consent (he stopped looking for an opponent).</summary>
    public Task EndIntentAsync(string userId) => db.WriteAsync(conn =>
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "DELETE FROM play_intents WHERE user_id = @u;";
        cmd.Bind("@u", userId);
        return cmd.ExecuteNonQuery();
    });

    public MatchRow? Get(string id) => db.Read(conn => Get(conn, id));

    private static MatchRow? Get(DbConnection conn, string id) => Get(conn, id, string.Empty);

    /// <summary>The match, its row locked until the write commits: a report in another process waits for this one.</summary>
    private MatchRow? Lock(DbConnection conn, string id) => Get(conn, id, db.Dialect.ForUpdate);

    private static MatchRow? Get(DbConnection conn, string id, string forUpdate)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT {MatchRow.Columns} FROM matches WHERE id = @id{forUpdate};";
        cmd.Bind("@id", id);
        using var r = cmd.ExecuteReader();
        return r.Read() ? MatchRow.Read(r) : null;
    }

    /// <summary>The user's matches, newest first, each with the opponent's name and the user's own balance change.</summary>
    public IReadOnlyList<HistoryEntry> History(string userId, int limit) => db.Read(conn =>
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"""
            SELECT {MatchRow.Columns},
                (SELECT username FROM users WHERE users.id = CASE WHEN matches.player1 = @u THEN matches.player2 ELSE matches.player1 END),
                (SELECT CAST(COALESCE(SUM(amount), 0) AS BIGINT) FROM ledger WHERE ledger.user_id = @u AND ledger.match_id = matches.id)
            FROM matches WHERE player1 = @u OR player2 = @u ORDER BY created_at DESC, id LIMIT @n;
            """;
        cmd.Bind("@u", userId);
        cmd.Bind("@n", limit);
        using var r = cmd.ExecuteReader();
        var list = new List<HistoryEntry>();
        while (r.Read())
        {
            var match = MatchRow.Read(r);
            var opponent = match.Player1 == userId ? match.Player2 : match.Player1;
            list.Add(new HistoryEntry(match, opponent, r.IsDBNull(18) ? string.Empty : r.GetString(18), r.GetInt64(19)));
        }

        return (IReadOnlyList<HistoryEntry>)list;
    });
}
