namespace KickDuel.Game.StakeClient;

/// <summary>One row of the player's match history, in the words the history shows.</summary>
/// <param name="CreatedAtMs">When the match was registered, Unix milliseconds.</param>
/// <param name="Opponent">The other player's name as the platform gives it (outside text: escape it to show it).</param>
/// <param name="Change">What the match did to this player's balance, in tokens.</param>
public sealed record MatchHistoryEntry(string Id, long CreatedAtMs, string Opponent, string Game, string Result, long Change, string State)
{
    public const string WON = "Won";
    public const string LOST = "Lost";
    public const string DRAW = "Draw";
    public const string NO_RESULT = "—";

    public const string SETTLED = "Settled";
    public const string REFUNDED = "Refunded";
    public const string DISPUTED = "Disputed";
    public const string WAITING = "Waiting";
}
