namespace KickDuel.Game.Games.Penalty;

public sealed partial class PenaltyGameSyncManager
{
    /// <summary>
    /// Rounds of earlier matches in this room: a room's sealed keys only grow, so a rematch's round 1 seals
    /// under the key after the last match's last round (both devices played the same rounds).
    /// </summary>
    public int m_sealBase;

    /// <summary>The room's sealed key of this round's picks.</summary>
    public int SealKey => m_sealBase + m_roundCounter;

    public override void BeginRematch()
    {
        m_sealBase += m_roundCounter + 1;
        base.BeginRematch();
        m_roundCounter = 0;
        m_oneRoundStarted = false;
        m_roundFinished = false;
        m_actionClicked = false;
        m_isSentKickPos = false;
        m_isSentGoalPos = false;
        m_isGotKickPos = false;
        m_isGotGoalPos = false;
        SetActionButton(false);
        Roles.ActiveDrag = false;
        Ui.popupWaitingResult.Hide();
        Ui.popupRoundEnd.Hide();
    }
}
