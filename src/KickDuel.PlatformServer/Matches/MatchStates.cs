namespace KickDuel.PlatformServer.Matches;

internal static class MatchStates
{
    public const string Open = "open";

    /// <summary>Paid out to the winner, or both stakes back on a draw.</summary>
    public const string Settled = "settled";

    /// <summary>The two reports disagreed: both stakes back.</summary>
    public const string Disputed = "disputed";

    /// <summary>Nobody reported in time: both stakes back.</summary>
    public const string Refunded = "refunded";

    /// <summary>The winner text for a draw or no winner.</summary>
    public const string NoWinner = "null";
}
