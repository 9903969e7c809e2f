using System.Data.Common;
using KickDuel.PlatformServer.Data;

namespace KickDuel.PlatformServer.Matches;

internal sealed partial class MatchStore
{
    /// <summary>
    /// Applies every timeout that has passed: lone reports that now stand, unreported matches refunded, and
    /// claimed matches whose referee stayed silent for <see cref="PlatformServerOptions.RefereeTimeout"/>
    /// handed back to the players' rules. Runs before the routes that read or change balances and matches,
    /// so no background thread is needed and tests drive it by advancing the clock.
    /// </summary>
    public async Task<int> SweepAsync()
    {
        var now = Now;
        var anyDue = db.Read(conn =>
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM matches WHERE state = 'open' AND due_at <= @now LIMIT 1;";
            cmd.Bind("@now", now);
            return cmd.ExecuteScalar() is not null;
        });
        if (!anyDue)
        {
            return 0;
        }

        return await db.WriteAsync(conn =>
        {
            var due = new List<MatchRow>();
            using (var cmd = conn.CreateCommand())
            {
                cmd.CommandText = $"SELECT {MatchRow.Columns} FROM matches WHERE state = 'open' AND due_at <= @now ORDER BY due_at LIMIT 500;";
                cmd.Bind("@now", now);
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    due.Add(MatchRow.Read(r));
                }
            }

            foreach (var read in due)
            {
                // Read again under its lock: another process may have settled it or taken a report since.
                if (Lock(conn, read.Id) is not { IsOpen: true } m || m.DueAt > now)
                {
                    continue;
                }

                if (AwaitsReferee(m, now))
                {
                    // Only after a change of RefereeTimeout: the referee's window is still open.
                    SetDue(conn, m, RefereeDeadline(m));
                }
                else
                {
                    ApplyPlayerRules(conn, m, now);
                }
            }

            return due.Count;
        }).ConfigureAwait(false);
    }

    /// <summary>A claimed match waits for its referee's result until this time; the players' rules are suspended till then.</summary>
    private long RefereeDeadline(MatchRow m) => m.RefereedAt!.Value + Ms(options.RefereeTimeout);

    private bool AwaitsReferee(MatchRow m, long now) => m.IsOpen && m.RefereedAt is not null && now < RefereeDeadline(m);

    /// <summary>
    /// The players' rules on an open match: both reports in settle it (agreeing) or dispute it; else a lone
    /// report stands, or nobody's report refunds, once its timeout is past; before that only the due time is kept.
    /// </summary>
    private void ApplyPlayerRules(DbConnection conn, MatchRow m, long now)
    {
        if (m.Report1 is not null && m.Report2 is not null)
        {
            if (m.Report1 == m.Report2)
            {
                Close(conn, m, MatchStates.Settled, m.Report1 == MatchStates.NoWinner ? null : m.Report1, MatchStates.ByPlayers, now);
            }
            else
            {
                Close(conn, m, MatchStates.Disputed, null, MatchStates.ByPlayers, now);
            }

            return;
        }

        var due = DueAt(m, m.Report1, m.Report1At, m.Report2, m.Report2At);
        if (due > now)
        {
            SetDue(conn, m, due);
            return;
        }

        var lone = m.Report1 ?? m.Report2;
        if (lone is null)
        {
            Close(conn, m, MatchStates.Refunded, null, MatchStates.ByTimeout, now);
        }
        else
        {
            Close(conn, m, MatchStates.Settled, lone == MatchStates.NoWinner ? null : lone, MatchStates.ByTimeout, now);
        }
    }

    /// <summary>When the players' rules act on an open match with these reports (one or none).</summary>
    private long DueAt(MatchRow m, string? report1, long? report1At, string? report2, long? report2At)
    {
        if (report1 is null && report2 is null)
        {
            return m.CreatedAt + Ms(options.UnreportedRefundTimeout);
        }

        var (reporter, report, at) = report1 is not null ? (m.Player1, report1, report1At!.Value) : (m.Player2, report2!, report2At!.Value);
        // A player who names himself the winner must wait for the other side much longer than one who concedes.
        return at + Ms(report == reporter ? options.LoneReportTimeout : options.ReportWindow);
    }

    private static void SetDue(DbConnection conn, MatchRow m, long due)
    {
        using var update = conn.CreateCommand();
        update.CommandText = "UPDATE matches SET due_at = @due WHERE id = @id AND state = 'open';";
        update.Bind("@due", due);
        update.Bind("@id", m.Id);
        update.ExecuteNonQuery();
    }

    /// <summary>
    /// Ends an open match and moves the escrow: the pot to <paramref name="winner"/>, else each stake back.
    /// Must run inside the write transaction that read <paramref name="m"/>; a match no longer open is left alone.
    /// </summary>
    private void Close(DbConnection conn, MatchRow m, string state, string? winner, string settledBy, long now)
    {
        using (var update = conn.CreateCommand())
        {
            update.CommandText = "UPDATE matches SET state = @s, winner = @w, settled_at = @now, settled_by = @by WHERE id = @id AND state = 'open';";
            update.Bind("@s", state);
            update.Bind("@w", (object?)winner ?? DBNull.Value);
            update.Bind("@now", now);
            update.Bind("@by", settledBy);
            update.Bind("@id", m.Id);
            if (update.ExecuteNonQuery() != 1)
            {
                return;
            }
        }

        if (winner is not null)
        {
            Ledger.Post(conn, winner, 2 * m.Amount, Ledger.Payout, m.Id, now);
        }
        else
        {
            Ledger.Post(conn, m.Player1, m.Amount, Ledger.Refund, m.Id, now);
            Ledger.Post(conn, m.Player2, m.Amount, Ledger.Refund, m.Id, now);
        }

        Closed?.Invoke(state, settledBy);
    }
}
