using System.Data.Common;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    public const int MaxRefereeReasonLength = 64;

    /// <summary>
    /// A room server referees the match: from now on the players' reports only are recorded, until its
    /// result or until <see cref="PlatformServerOptions.RefereeTimeout"/> passes. Idempotent; a claim on
    /// a closed match changes nothing. Returns the record and what happened, for the log.
    /// </summary>
    public async Task<(MatchRow Match, string Outcome)> ClaimAsync(string roomId, string matchId, string player1, string player2)
    {
        CheckRefereeInput(roomId, matchId);
        await SweepAsync().ConfigureAwait(false);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            var m = GetRefereed(conn, roomId, matchId, player1, player2);
            if (!m.IsOpen)
            {
                return (m, $"unchanged, match already {m.State}");
            }

            if (m.IsRefereed)
            {
                return (m, "already claimed");
            }

            using (var update = conn.CreateCommand())
            {
                update.CommandText = "UPDATE matches SET refereed_at = @now, due_at = @due WHERE id = @id AND state = 'open' AND refereed_at IS NULL;";
                update.Bind("@now", now);
                update.Bind("@due", now + Ms(options.RefereeTimeout));
                update.Bind("@id", m.Id);
                update.ExecuteNonQuery();
            }

            return (Get(conn, matchId)!, "claimed");
        }).ConfigureAwait(false);
    }

    /// <summary>
    /// The referee's result: an open match settles at once (the pot to <paramref name="winner"/>, or both
    /// stakes back on "null"), claimed before or not. On a closed match it moves no money and is only kept on
    /// the record. The referee's first result is final; a repeat changes nothing.
    /// </summary>
    public async Task<(MatchRow Match, string Outcome)> ResultAsync(string roomId, string matchId, string player1, string player2, string winner, string? reason)
    {
        CheckRefereeInput(roomId, matchId);
        if (reason is { Length: > MaxRefereeReasonLength } || (reason is not null && HasControl(reason)))
        {
            throw PlatformRefusal.BadRequest($"reason must be at most {MaxRefereeReasonLength} printable characters");
        }

        await SweepAsync().ConfigureAwait(false);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            var m = GetRefereed(conn, roomId, matchId, player1, player2);
            if (winner != m.Player1 && winner != m.Player2 && winner != MatchStates.NoWinner)
            {
                throw PlatformRefusal.BadRequest("winner must be one of the players or \"null\"");
            }

            if (m.RefereeReport is not null)
            {
                return (m, m.RefereeReport == winner ? "repeated" : $"ignored, the referee already reported {m.RefereeReport}");
            }

            using (var update = conn.CreateCommand())
            {
                update.CommandText = """
                    UPDATE matches SET referee_report = @w, referee_reason = @why, referee_report_at = @now,
                      refereed_at = CASE WHEN state = 'open' THEN COALESCE(refereed_at, @now) ELSE refereed_at END
                    WHERE id = @id AND referee_report IS NULL;
                    """;
                update.Bind("@w", winner);
                update.Bind("@why", (object?)reason ?? DBNull.Value);
                update.Bind("@now", now);
                update.Bind("@id", m.Id);
                update.ExecuteNonQuery();
            }

            if (!m.IsOpen)
            {
                var agrees = (m.Winner ?? MatchStates.NoWinner) == winner;
                return (Get(conn, matchId)!, $"kept, match already {m.State} by {m.SettledBy ?? "?"} ({(agrees ? "agrees" : "disagrees")})");
            }

            Close(conn, m, MatchStates.Settled, winner == MatchStates.NoWinner ? null : winner, MatchStates.ByReferee, now);
            return (Get(conn, matchId)!, "settled by referee");
        }).ConfigureAwait(false);
    }

    /// <summary>Text that may go into a log line: no line breaks or other control characters.</summary>
    public static bool HasControl(string text) => text.Any(char.IsControl);

    private static void CheckRefereeInput(string roomId, string matchId)
    {
        if (!IsId(matchId))
        {
            throw PlatformRefusal.BadRequest("gameId is not a match id");
        }

        if (roomId.Length > MaxRoomIdLength || HasControl(roomId))
        {
            throw PlatformRefusal.BadRequest("roomId is not a room name");
        }
    }

    /// <summary>The match, if these are its two players and (when it was registered with one) its room.</summary>
    private MatchRow GetRefereed(DbConnection conn, string roomId, string matchId, string player1, string player2)
    {
        var m = Lock(conn, matchId) ?? throw PlatformRefusal.NotFound("match not found");
        if (!m.HasPlayers(player1, player2))
        {
            throw PlatformRefusal.Forbidden("not the players of this match");
        }

        if (m.RoomId is not null && m.RoomId != roomId)
        {
            throw PlatformRefusal.Conflict("match registered in another room");
        }

        return m;
    }
}
