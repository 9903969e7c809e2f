namespace KickDuel.Rules;

/// <summary>How a match ended for one side.</summary>
public enum Outcome
{
    Win = 0,
    Lose = 1,
    Draw = 2,
}
