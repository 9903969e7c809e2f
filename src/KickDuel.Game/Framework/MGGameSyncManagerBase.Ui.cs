using KickDuel.Game.Shell;

namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    private static MGUIHandler? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    private static void ShowMatchUi()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        ui.StartGame();
        ui.popupMenu?.Hide();
    }

    private static void ShowOpponentLeft()
    {
        Ui?.popupOppLeftRoom?.Show();
    }

    private static void HideCountdowns()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        ui.m_countDown?.StopCount();
        ui.m_countDown?.Object.SetActive(false);
        ui.m_actionCountDown?.StopCount();
        ui.m_actionCountDown?.Object.SetActive(false);
    }

    private static void ShowResult(MatchResult result)
    {
        SoundManager.Instance?.PlayOneShot(ResultSound(result));
    }

    private static void ShowResult(int playerScore, int opponentScore)
    {
        SoundManager.Instance?.PlayOneShot(ResultSound(ResultOf(playerScore, opponentScore)));
        Ui?.popupWaitingResult?.Hide();
    }
}
