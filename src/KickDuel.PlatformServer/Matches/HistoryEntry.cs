using System.Text.Json.Nodes;

namespace KickDuel.PlatformServer.Matches;

/// <summary>One match of a player's history: the match record, who the other player is, and what it did to the player's balance.</summary>
internal sealed record HistoryEntry(MatchRow Match, string Opponent, string OpponentName, long Change)
{
    /// <summary>The match record with "opponent", "opponentName" and "change" (the sum of the player's ledger entries of this match, 0 while nothing moved back).</summary>
    public JsonObject ToJson()
    {
        var json = Match.ToJson();
        json["opponent"] = Opponent;
        json["opponentName"] = OpponentName;
        json["change"] = Change;
        return json;
    }
}
