namespace KickDuel.Rules.Sumo;

/// <summary>
/// The sumo duel: each round both tap to fill their meter, and the earlier finish on the room clock
/// wins the round; equal times score for both, which wins the round for neither. Best of three.
/// </summary>
public static class SumoRules
{
    /// <summary>The finish time of a player who has not filled the meter: later than any real one.</summary>
    public const int NotFinished = int.MaxValue;

    /// <summary>Round wins that take the match.</summary>
    public const int RoundsToWin = 2;

    /// <summary>The index of the third and last round.</summary>
    public const int LastRound = 2;

    public static SumoRoundResult Decide(int firstFinish, int secondFinish) =>
        firstFinish == secondFinish ? SumoRoundResult.Both
        : firstFinish < secondFinish ? SumoRoundResult.FirstWins
        : SumoRoundResult.SecondWins;

    /// <summary>Over once a player has <see cref="RoundsToWin"/> round wins, or after the last round.</summary>
    public static bool IsOver(int roundsPlayed, int winsA, int winsB) =>
        roundsPlayed > LastRound || Math.Max(winsA, winsB) >= RoundsToWin;

    public static Outcome OutcomeFor(int ownWins, int otherWins) => RoundWins.OutcomeFor(ownWins, otherWins);

    public static int? WinnerOf(int playerA, int winsA, int playerB, int winsB) => RoundWins.WinnerOf(playerA, winsA, playerB, winsB);
}
