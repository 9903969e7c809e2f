namespace KickDuel.Game.Games.Penalty;

/// <summary>The kick view: the local player kicks at a goal kept by the opponent's keeper figure.</summary>
public sealed class Kicker : StateMatch
{
    /// <summary>Squeezes this view's goal when a goal is scored.</summary>
    public PenaltyGoalShake? m_goalShake;

    protected override KeeperState DiveFor(int keeperPosIndex) => keeperPosIndex switch
    {
        0 => KeeperState.JumpLeft,
        1 => KeeperState.JumpUp,
        2 => KeeperState.JumpRight,
        _ => KeeperState.Invalid,
    };
}
