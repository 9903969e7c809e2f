using System.Globalization;
using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Accounts;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    public const int MaxRoomIdLength = 128;

    public static bool IsId(string? id) => id is not null && IdPattern().IsMatch(id);

    /// <summary>
    /// Registers a match and takes both stakes into escrow. Only player 1 may register, and only when both
    /// players opened a play intent (their balance check), hold the stake and have no match awaiting their report.
    /// </summary>
    public async Task<MatchRow> RegisterAsync(string caller, string gameTypeId, string? roomId, string player1, string player2, string amountText)
    {
        if (gameTypeId != options.GameTypeId)
        {
            throw PlatformRefusal.BadRequest("unknown game type");
        }

        if (player1 != caller)
        {
            throw PlatformRefusal.Forbidden("only player1 can register the match");
        }

        if (!IsId(player2))
        {
            throw PlatformRefusal.BadRequest("player2 is not a user id");
        }

        if (player2 == player1)
        {
            throw PlatformRefusal.BadRequest("player1 and player2 must differ");
        }

        if (roomId is { Length: > MaxRoomIdLength })
        {
            throw PlatformRefusal.BadRequest("roomId too long");
        }

        var amount = ParseAmount(amountText);
        await SweepAsync().ConfigureAwait(false);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            foreach (var (player, label) in new[] { (player1, "player1"), (player2, "player2") })
            {
                var user = AccountStore.Get(conn, player) ?? throw PlatformRefusal.NotFound($"{label} not found");
                if (!HasIntent(conn, player, now))
                {
                    throw PlatformRefusal.Conflict($"{label} has not asked to play (no balance check in the last {options.PlayIntentLifetime.TotalMinutes:0} minutes)");
                }

                if (AwaitsReport(conn, player))
                {
                    throw PlatformRefusal.Conflict($"{label} already has an open match");
                }

                if (user.Balance < amount)
                {
                    throw PlatformRefusal.Conflict($"{label} does not hold the stake");
                }
            }

            var match = new MatchRow(Secrets.NewId(), gameTypeId, roomId, player1, player2, amount, MatchStates.Open, null, null, null, null, null, now, 0);
            match = match with { DueAt = DueAt(match, null, null, null, null) };
            using (var insert = conn.CreateCommand())
            {
                insert.CommandText = """
                    INSERT INTO matches (id, game_type_id, room_id, player1, player2, amount, state, created_at, due_at)
                    VALUES ($id, $g, $r, $p1, $p2, $a, 'open', $now, $due);
                    """;
                insert.Parameters.AddWithValue("$id", match.Id);
                insert.Parameters.AddWithValue("$g", gameTypeId);
                insert.Parameters.AddWithValue("$r", (object?)roomId ?? DBNull.Value);
                insert.Parameters.AddWithValue("$p1", player1);
                insert.Parameters.AddWithValue("$p2", player2);
                insert.Parameters.AddWithValue("$a", amount);
                insert.Parameters.AddWithValue("$now", now);
                insert.Parameters.AddWithValue("$due", match.DueAt);
                insert.ExecuteNonQuery();
            }

            Ledger.Post(conn, player1, -amount, Ledger.Stake, match.Id, now);
            Ledger.Post(conn, player2, -amount, Ledger.Stake, match.Id, now);
            using (var consume = conn.CreateCommand())
            {
                consume.CommandText = "DELETE FROM play_intents WHERE user_id IN ($p1, $p2) OR expires_at <= $now;";
                consume.Parameters.AddWithValue("$p1", player1);
                consume.Parameters.AddWithValue("$p2", player2);
                consume.Parameters.AddWithValue("$now", now);
                consume.ExecuteNonQuery();
            }

            return match;
        }).ConfigureAwait(false);
    }

    /// <summary>A stake as the client writes it ("100", also "100.0"); whole tokens above 0 only.</summary>
    public static long ParseAmount(string text)
    {
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)
            || value <= 0 || value != decimal.Truncate(value) || value > 1_000_000_000)
        {
            throw PlatformRefusal.BadRequest("amount must be a whole number of tokens above 0");
        }

        return (long)value;
    }

    private static bool HasIntent(SqliteConnection conn, string userId, long now)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM play_intents WHERE user_id = $u AND expires_at > $now;";
        cmd.Parameters.AddWithValue("$u", userId);
        cmd.Parameters.AddWithValue("$now", now);
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>An open match the user has not reported yet: he is still in it.</summary>
    private static bool AwaitsReport(SqliteConnection conn, string userId)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = """
            SELECT 1 FROM matches WHERE state = 'open'
              AND ((player1 = $u AND report1 IS NULL) OR (player2 = $u AND report2 IS NULL)) LIMIT 1;
            """;
        cmd.Parameters.AddWithValue("$u", userId);
        return cmd.ExecuteScalar() is not null;
    }

    [GeneratedRegex("^[A-Za-z0-9-]{1,64}$")]
    private static partial Regex IdPattern();
}
