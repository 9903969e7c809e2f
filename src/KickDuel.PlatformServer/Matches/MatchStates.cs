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

    /// <summary>"settledBy": the room server's result.</summary>
    public const string ByReferee = "referee";

    /// <summary>"settledBy": both players' reports (agreeing, or disagreeing into a dispute).</summary>
    public const string ByPlayers = "players";

    /// <summary>"settledBy": a lone report that stood, or nobody's report, after its timeout.</summary>
    public const string ByTimeout = "timeout";
}
