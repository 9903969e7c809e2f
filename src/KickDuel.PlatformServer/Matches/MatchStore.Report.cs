using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    /// <summary>
    /// Records one player's report and settles when both are in: agreeing reports pay the pot to the winner
    /// (or both stakes back on "null"), disagreeing ones mark the match disputed and refund both. A player's
    /// first report is final; a report on a closed match returns the stored outcome.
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
            var m = Get(conn, matchId) ?? throw PlatformRefusal.NotFound("match not found");
            if (!m.HasPlayer(caller))
            {
                throw PlatformRefusal.Forbidden("not a player of this match");
            }

            if (winner != m.Player1 && winner != m.Player2 && winner != MatchStates.NoWinner)
            {
                throw PlatformRefusal.BadRequest("winner must be player1, player2 or \"null\"");
            }

            var isPlayer1 = caller == m.Player1;
            if (!m.IsOpen || (isPlayer1 ? m.Report1 : m.Report2) is not null)
            {
                return m;
            }

            var (r1, r1At, r2, r2At) = isPlayer1 ? (winner, (long?)now, m.Report2, m.Report2At) : (m.Report1, m.Report1At, winner, (long?)now);
            var due = r1 is not null && r2 is not null ? now : DueAt(m, r1, r1At, r2, r2At);
            using (var update = conn.CreateCommand())
            {
                update.CommandText = """
                    UPDATE matches SET report1 = $r1, report1_at = $r1At, report2 = $r2, report2_at = $r2At, due_at = $due
                    WHERE id = $id AND state = 'open';
                    """;
                update.Parameters.AddWithValue("$r1", (object?)r1 ?? DBNull.Value);
                update.Parameters.AddWithValue("$r1At", (object?)r1At ?? DBNull.Value);
                update.Parameters.AddWithValue("$r2", (object?)r2 ?? DBNull.Value);
                update.Parameters.AddWithValue("$r2At", (object?)r2At ?? DBNull.Value);
                update.Parameters.AddWithValue("$due", due);
                update.Parameters.AddWithValue("$id", m.Id);
                update.ExecuteNonQuery();
            }

            if (r1 is not null && r2 is not null)
            {
                if (r1 == r2)
                {
                    Close(conn, m, MatchStates.Settled, r1 == MatchStates.NoWinner ? null : r1, now);
                }
                else
                {
                    Close(conn, m, MatchStates.Disputed, null, now);
                }
            }

            return Get(conn, matchId)!;
        }).ConfigureAwait(false);
    }
}
