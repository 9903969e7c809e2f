namespace KickDuel.Game.Games.Penalty;

/// <summary>States of the kicker figure; the value indexes its animation tables.</summary>
public enum KickerState
{
    INVALID = -1,
    IDLE = 0,
    KICK_RIGHT = 1,
    KICK_LEFT = 2,
    KICK_UP = 3,
    LOSE = 4,
    MOVING = 5,
    WIN = 6,
    COUNT = 7,
}
