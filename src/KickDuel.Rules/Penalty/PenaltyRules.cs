namespace KickDuel.Rules.Penalty;

/// <summary>
/// The penalty shoot-out. The players take turns to kick, the first kicker in the even rounds; the
/// other keeps goal. Each picks one of the goal's spots; a kick scores unless the keeper picked its
/// spot, and a goal wins the kicker the round. The match ends once one player leads by two after both
/// kicked equally often, or after the seventh shot at the latest.
/// </summary>
public static class PenaltyRules
{
    /// <summary>A player who picked no spot (the action countdown ran out with none highlighted).</summary>
    public const int NoPick = -1;

    /// <summary>The goal's spots are the picks 0 (left), 1 (centre) and 2 (right), as both views lay them out.</summary>
    public const int SpotCount = 3;

    /// <summary>Shots in a match that goes the distance.</summary>
    public const int MaxShots = 7;

    /// <summary>The lead in round wins that ends the match early.</summary>
    public const int DecisiveLead = 2;

    /// <summary>The player id that kicks in <paramref name="round"/> (0-based): the first kicker in even rounds.</summary>
    public static int KickerOf(int round, int firstKicker, int otherPlayer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(round);
        return round % 2 == 0 ? firstKicker : otherPlayer;
    }

    public static bool IsSpot(int pick) => (uint)pick < SpotCount;

    /// <summary>A pick as it counts: a spot, or <see cref="NoPick"/> for anything that is not one.</summary>
    public static int ReadPick(int pick) => IsSpot(pick) ? pick : NoPick;

    /// <summary>
    /// A kick at a spot scores unless the keeper picked that spot. A kicker without a pick misses;
    /// a keeper without one concedes.
    /// </summary>
    public static bool IsGoal(int kickerPick, int keeperPick)
    {
        var kick = ReadPick(kickerPick);
        return kick != NoPick && ReadPick(keeperPick) != kick;
    }

    /// <summary>
    /// The match is over after <paramref name="shotsTaken"/> shots: at <see cref="MaxShots"/>, or earlier
    /// when both have kicked equally often and one leads by <see cref="DecisiveLead"/>.
    /// </summary>
    public static bool IsOver(int shotsTaken, int winsA, int winsB) =>
        shotsTaken >= MaxShots || (shotsTaken % 2 == 0 && Math.Abs(winsA - winsB) >= DecisiveLead);

    public static Outcome OutcomeFor(int ownWins, int otherWins) => RoundWins.OutcomeFor(ownWins, otherWins);

    public static int? WinnerOf(int playerA, int winsA, int playerB, int winsB) => RoundWins.WinnerOf(playerA, winsA, playerB, winsB);
}
