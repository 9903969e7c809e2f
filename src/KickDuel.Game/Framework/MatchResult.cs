namespace KickDuel.Game.Framework;

/// <summary>The outcome of a match for the local player.</summary>
public enum MatchResult
{
    Win = 0,
    Lose = 1,
    Draw = 2,
}
