namespace KickDuel.Rules;

/// <summary>A match's result from the two players' round wins: more round wins take it, equal ones draw.</summary>
public static class RoundWins
{
    /// <summary>The result for the side with <paramref name="ownWins"/> against <paramref name="otherWins"/>.</summary>
    public static Outcome OutcomeFor(int ownWins, int otherWins) =>
        ownWins > otherWins ? Outcome.Win
        : ownWins < otherWins ? Outcome.Lose
        : Outcome.Draw;

    /// <summary>The player id with more round wins; null for a draw.</summary>
    public static int? WinnerOf(int playerA, int winsA, int playerB, int winsB) =>
        winsA > winsB ? playerA
        : winsB > winsA ? playerB
        : null;
}
