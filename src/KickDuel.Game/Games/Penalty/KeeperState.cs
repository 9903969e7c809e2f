namespace KickDuel.Game.Games.Penalty;

/// <summary>States of the keeper figure; each named one plays an animation.</summary>
public enum KeeperState
{
    Invalid = -1,
    Idle = 0,
    PreCatch = 1,
    JumpUp = 2,
    JumpLeft = 3,
    JumpRight = 4,
}
