namespace KickDuel.Game.Games.Penalty;

/// <summary>The keeper view: the local player's keeper faces the opponent's kicker figure, sides mirrored.</summary>
public sealed class GoalKeeper : StateMatch
{
    protected override KeeperState DiveFor(int keeperPosIndex) => keeperPosIndex switch
    {
        0 => KeeperState.JumpRight,
        1 => KeeperState.JumpUp,
        2 => KeeperState.JumpLeft,
        _ => KeeperState.Invalid,
    };

    protected override void KickerKicks()
    {
        var kick = m_ballTargetPosIndex switch
        {
            0 => KickerState.KICK_RIGHT,
            1 => KickerState.KICK_UP,
            2 => KickerState.KICK_LEFT,
            _ => KickerState.INVALID,
        };
        m_kicker.SetState(kick);
    }
}
