using System.Data.Common;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    /// <summary>
    /// Records one player's report and settles when both are in: agreeing reports pay the pot to the winner
    /// (or both stakes back on "null"), disagreeing ones mark the match disputed and refund both. A player's
    /// first report is final; a report on a closed match returns the stored outcome. On a match a referee
    /// claimed, reports are only recorded (also after its result) until the referee's window lapses.
    /// </summary>
    public async Task<MatchRow> ReportAsync(string caller, string matchId, string winner)
    {
        if (!IsId(matchId))
        {
            throw PlatformRefusal.BadRequest("gameId is not a match id");
        }

        await SweepAsync().ConfigureAwait(false);
        var now = Now;
        return await db.WriteAsync(conn =>
        {
            var m = Lock(conn, matchId) ?? throw PlatformRefusal.NotFound("match not found");
            if (!m.HasPlayer(caller))
            {
                throw PlatformRefusal.Forbidden("not a player of this match");
            }

            if (winner != m.Player1 && winner != m.Player2 && winner != MatchStates.NoWinner)
            {
                throw PlatformRefusal.BadRequest("winner must be player1, player2 or \"null\"");
            }

            var isPlayer1 = caller == m.Player1;
            if ((isPlayer1 ? m.Report1 : m.Report2) is not null)
            {
                return m;
            }

            if (!m.IsOpen)
            {
                // A refereed match keeps a late player's word beside the referee's, where a disagreement shows.
                if (m.IsRefereed)
                {
                    StoreReport(conn, m.Id, isPlayer1, winner, now, due: null);
                    return Get(conn, matchId)!;
                }

                return m;
            }

            var reported = isPlayer1 ? m with { Report1 = winner, Report1At = now } : m with { Report2 = winner, Report2At = now };
            if (AwaitsReferee(reported, now))
            {
                StoreReport(conn, m.Id, isPlayer1, winner, now, RefereeDeadline(reported));
            }
            else
            {
                StoreReport(conn, m.Id, isPlayer1, winner, now, due: null);
                ApplyPlayerRules(conn, reported, now);
            }

            return Get(conn, matchId)!;
        }).ConfigureAwait(false);
    }

    /// <summary>Stores a player's first report (and, when given, the match's next due time).</summary>
    private static void StoreReport(DbConnection conn, string matchId, bool isPlayer1, string winner, long now, long? due)
    {
        using var update = conn.CreateCommand();
        update.CommandText = isPlayer1
            ? "UPDATE matches SET report1 = @r, report1_at = @now, due_at = COALESCE(@due, due_at) WHERE id = @id AND report1 IS NULL;"
            : "UPDATE matches SET report2 = @r, report2_at = @now, due_at = COALESCE(@due, due_at) WHERE id = @id AND report2 IS NULL;";
        update.Bind("@r", winner);
        update.Bind("@now", now);
        update.Bind("@due", (object?)due ?? DBNull.Value);
        update.Bind("@id", matchId);
        update.ExecuteNonQuery();
    }
}
