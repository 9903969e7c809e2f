namespace KickDuel.Rules.Penalty;

/// <summary>
/// One match followed shot by shot, for whoever must keep the score itself (a referee): whose kick is
/// next, the round wins, and the end by <see cref="PenaltyRules"/>. A shot out of turn or after the end
/// is refused, since it means the caller lost track of the match.
/// </summary>
public sealed class PenaltyScore
{
    private int _firstKickerWins;
    private int _otherPlayerWins;

    public PenaltyScore(int firstKicker, int otherPlayer)
    {
        if (firstKicker == otherPlayer)
        {
            throw new ArgumentException("the two players need different ids", nameof(otherPlayer));
        }

        FirstKicker = firstKicker;
        OtherPlayer = otherPlayer;
    }

    public int FirstKicker { get; }

    public int OtherPlayer { get; }

    public int ShotsTaken { get; private set; }

    public int NextKicker => PenaltyRules.KickerOf(ShotsTaken, FirstKicker, OtherPlayer);

    public bool IsOver => PenaltyRules.IsOver(ShotsTaken, _firstKickerWins, _otherPlayerWins);

    /// <summary>The player with more round wins once the match is over; null before that and for a draw.</summary>
    public int? Winner => IsOver ? PenaltyRules.WinnerOf(FirstKicker, _firstKickerWins, OtherPlayer, _otherPlayerWins) : null;

    public int RoundWinsOf(int player) =>
        player == FirstKicker ? _firstKickerWins
        : player == OtherPlayer ? _otherPlayerWins
        : throw new ArgumentException($"player {player} is not in this match", nameof(player));

    /// <summary>The next shot: a goal wins its kicker the round, a miss or save wins nothing.</summary>
    public void RecordShot(int kicker, bool goal)
    {
        if (IsOver)
        {
            throw new InvalidOperationException("the match is over");
        }

        if (kicker != NextKicker)
        {
            throw new ArgumentException($"shot {ShotsTaken + 1} is player {NextKicker}'s, not player {kicker}'s", nameof(kicker));
        }

        if (goal && kicker == FirstKicker)
        {
            _firstKickerWins++;
        }
        else if (goal)
        {
            _otherPlayerWins++;
        }

        ShotsTaken++;
    }
}
