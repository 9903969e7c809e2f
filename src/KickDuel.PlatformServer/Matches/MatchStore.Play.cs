using System.Data.Common;
using System.Globalization;
using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Accounts;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    public const int MaxRoomIdLength = 128;

    public static bool IsId(string? id) => id is not null && IdPattern().IsMatch(id);

    /// <summary>
    /// Registers a match and takes both stakes into escrow. Only a pair the room server seated may be staked
    /// (its ticket, checked before anything about either player, so a stranger learns nothing of anybody's
    /// intent or balance), only player 1 may register, only for the game type's stake, and only when both
    /// players consented to this game and stake (their balance check), hold the stake and have no match
    /// awaiting their report. A repeated <see cref="PlayRequest.RequestId"/> answers the match it made first.
    /// </summary>
    public async Task<(MatchRow Match, bool Repeated)> RegisterAsync(PlayRequest r)
    {
        var (caller, gameTypeId, player1, player2) = (r.Caller, r.GameTypeId, r.Player1, r.Player2);
        var secret = options.RoomAuthSecret is { Length: > 0 } s ? s : null;
        if (secret is null && !options.AllowUnpairedStakes)
        {
            throw PlatformRefusal.Forbidden("staked matches need a room server link");
        }

        if (r.RequestId is { } key && !RequestIdPattern().IsMatch(key))
        {
            throw PlatformRefusal.BadRequest("requestId must be 8 to 64 letters, digits or dashes");
        }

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

        if (r.RoomId is { Length: > MaxRoomIdLength })
        {
            throw PlatformRefusal.BadRequest("roomId too long");
        }

        var amount = ParseAmount(r.AmountText);
        if (amount != options.Stake)
        {
            throw PlatformRefusal.BadRequest($"the stake of this game type is {options.Stake} tokens");
        }

        var ticket = CheckTicket(r, secret);

        // A retry after a lost reply (even from a restarted device that no longer has the ticket) may
        // only find the caller's own match under its key; anything new needs the ticket.
        var ticketMissing = ticket is null && secret is not null && !options.AllowUnpairedStakes;
        var roomId = ticket?.RoomName ?? r.RoomId;
        await SweepAsync().ConfigureAwait(false);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            // Both players' rows locked first: a registration in another process waits here, then sees this
            // one's match, intents and balances.
            AccountStore.Lock(conn, db.Dialect, player1, player2);

            // The same key again: the reply of the first was lost. Its intents are spent and its ticket used.
            if (r.RequestId is { } requestId && FindByRequest(conn, player1, requestId) is { } earlier)
            {
                return earlier.Player2 == player2 && earlier.Amount == amount && earlier.GameTypeId == gameTypeId
                    ? (earlier, true)
                    : throw PlatformRefusal.Conflict("requestId already names another match");
            }

            if (ticketMissing)
            {
                throw MissingTicket();
            }

            if (ticket is not null)
            {
                CheckTicketUse(conn, ticket, now);
            }

            foreach (var (player, label) in new[] { (player1, "player1"), (player2, "player2") })
            {
                var user = AccountStore.Get(conn, player) ?? throw PlatformRefusal.NotFound($"{label} not found");
                if (!HasIntent(conn, player, gameTypeId, amount, now))
                {
                    throw PlatformRefusal.Conflict($"{label} has not asked to play (no balance check for this game and stake in the last {options.PlayIntentLifetime.TotalMinutes:0} minutes)");
                }

                if (OpenMatchAwaitingReport(conn, player) is { } open)
                {
                    // The caller may see his own match; of the opponent's nothing but that it exists.
                    throw PlatformRefusal.Conflict(player == caller
                        ? $"{label} already has an open match {open.Id}; the server settles it by itself at {Iso(open.DueAt)}"
                        : "the opponent still has an open match");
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
                    INSERT INTO matches (id, game_type_id, room_id, player1, player2, amount, state, created_at, due_at, pair_nonce, request_id)
                    VALUES (@id, @g, @r, @p1, @p2, @a, 'open', @now, @due, @nonce, @key);
                    """;
                insert.Bind("@id", match.Id);
                insert.Bind("@g", gameTypeId);
                insert.Bind("@r", (object?)roomId ?? DBNull.Value);
                insert.Bind("@p1", player1);
                insert.Bind("@p2", player2);
                insert.Bind("@a", amount);
                insert.Bind("@now", now);
                insert.Bind("@due", match.DueAt);
                insert.Bind("@nonce", (object?)ticket?.Nonce ?? DBNull.Value);
                insert.Bind("@key", (object?)r.RequestId ?? DBNull.Value);
                insert.ExecuteNonQuery();
            }

            Ledger.Post(conn, player1, -amount, Ledger.Stake, match.Id, now);
            Ledger.Post(conn, player2, -amount, Ledger.Stake, match.Id, now);
            using (var consume = conn.CreateCommand())
            {
                consume.CommandText = "DELETE FROM play_intents WHERE user_id IN (@p1, @p2) OR expires_at <= @now;";
                consume.Bind("@p1", player1);
                consume.Bind("@p2", player2);
                consume.Bind("@now", now);
                consume.ExecuteNonQuery();
            }

            return (match, false);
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

    /// <summary>A consent to be staked in this game for this amount, not yet expired.</summary>
    private static bool HasIntent(DbConnection conn, string userId, string gameTypeId, long amount, long now)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM play_intents WHERE user_id = @u AND expires_at > @now AND game_type_id = @g AND amount = @a;";
        cmd.Bind("@u", userId);
        cmd.Bind("@now", now);
        cmd.Bind("@g", gameTypeId);
        cmd.Bind("@a", amount);
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>An open match the user has not reported yet: he is still in it.</summary>
    private static MatchRow? OpenMatchAwaitingReport(DbConnection conn, string userId)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"""
            SELECT {MatchRow.Columns} FROM matches WHERE state = 'open'
              AND ((player1 = @u AND report1 IS NULL) OR (player2 = @u AND report2 IS NULL)) ORDER BY created_at LIMIT 1;
            """;
        cmd.Bind("@u", userId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? MatchRow.Read(r) : null;
    }

    private static MatchRow? FindByRequest(DbConnection conn, string player1, string requestId)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT {MatchRow.Columns} FROM matches WHERE player1 = @p1 AND request_id = @key;";
        cmd.Bind("@p1", player1);
        cmd.Bind("@key", requestId);
        using var r = cmd.ExecuteReader();
        return r.Read() ? MatchRow.Read(r) : null;
    }

    private static string Iso(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^[A-Za-z0-9-]{1,64}\z")]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9-]{8,64}\z")]
    private static partial Regex RequestIdPattern();
}
