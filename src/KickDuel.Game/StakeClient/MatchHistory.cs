/*
 * Turns the JSON text of a match-list reply into typed rows seen from one player's side. Parse
 * checks the envelope, then hands each object in the list to Entry, which compares ids with userId
 * to work out opponent and result. No state is kept between calls, and rows stay in the order of
 * the reply because nothing sorts them here.
 */
using System.Text.Json.Nodes;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>Reads the platform's "get-history" reply into rows, newest first as the platform sends them.</summary>
public static class MatchHistory
{
    public const string PENALTY = "Penalty";
    public const string OTHER_GAME = "Other";

    /// <summary>The rows of the reply's "data" list, or null (with the reason) when the reply holds none.</summary>
    public static IReadOnlyList<MatchHistoryEntry>? Parse(string jsonResult, string userId, out string err)
    {
        if (WGPHandler.EnvelopeFailed(jsonResult, out var data, out err))
        {
            return null;
        }

        if (data is not JsonArray list)
        {
            // The envelope check passed, so the reason is set here. An empty list is no failure:
            // it gives zero rows, not null.
            err = WGPHandler.NOT_FOUND_DATA;
            return null;
        }

        var rows = new List<MatchHistoryEntry>(list.Count);
        foreach (var match in list)
        {
            // Elements that are not objects, JSON nulls included, are skipped, so there can be
            // fewer rows than list elements.
            if (match is JsonObject)
            {
                rows.Add(Entry(match, userId));
            }
        }

        return rows;
    }

    private static MatchHistoryEntry Entry(JsonNode match, string userId)
    {
        var player1 = JsonHelper.MemberText(match, WGPHandler._player1);
        var player2 = JsonHelper.MemberText(match, WGPHandler._player2);
        var opponentId = JsonHelper.MemberText(match, "opponent", player1 == userId ? player2 : player1);
        var state = JsonHelper.MemberText(match, "state");
        var winner = JsonHelper.MemberText(match, WGPHandler._winner, WGPHandler._null);
        var amount = (long)JsonHelper.MemberNumber(match, WGPHandler._amount);
        // State is tested before winner: an unsettled match has no result even if it names a
        // winner.
        var result = state != "settled" ? MatchHistoryEntry.NO_RESULT
            : winner == WGPHandler._null ? MatchHistoryEntry.DRAW
            : winner == userId ? MatchHistoryEntry.WON
            : MatchHistoryEntry.LOST;

        // A server that does not send the change: what the ledger would hold by the same rules.
        var fallback = state == "open" ? -amount
            : result == MatchHistoryEntry.WON ? amount
            : result == MatchHistoryEntry.LOST ? -amount
            : 0;
        // Without "change", an amount of 50 gives -50 while open, 50 for a win, -50 for a loss and
        // 0 for a draw or refund.
        return new MatchHistoryEntry(
            JsonHelper.MemberText(match, WGPHandler._id),
            (long)JsonHelper.MemberNumber(match, "createdAt"),
            JsonHelper.MemberText(match, "opponentName", opponentId),
            JsonHelper.MemberText(match, WGPHandler._gameTypeId) == GameConfig.GAMETYPE_ID ? PENALTY : OTHER_GAME,
            result,
            JsonHelper.Member(match, "change") is { } change ? (long)JsonHelper.AsNumber(change, fallback) : fallback,
            state switch
            {
                "settled" => MatchHistoryEntry.SETTLED,
                "refunded" => MatchHistoryEntry.REFUNDED,
                "disputed" => MatchHistoryEntry.DISPUTED,
                _ => MatchHistoryEntry.WAITING,
            });
    }
}
