/*
 * Takes the duel back to before its first round: with m_oneRoundStarted false, an opponent leaving
 * before the next start brings the opponent-left popup, not a win.
 */
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Sumo;

public sealed partial class SumoGameSyncManager
{
    public override void BeginRematch()
    {
        base.BeginRematch();
        m_roundCounter = 0;
        m_oneRoundStarted = false;
        m_roundFinished = false;
        m_gotAskFromOpp = false;
        m_finishedRound = false;
        m_timeUp = false;
        m_oppFinish = SumoLocalHandler.NOT_FINISHED;
        if (Ui is { } ui)
        {
            ui.popupWaitingResult.Hide();
            ui.popupRoundEnd.Hide();
        }
    }
}
