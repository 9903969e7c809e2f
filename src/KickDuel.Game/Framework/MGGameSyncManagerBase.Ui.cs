using KickDuel.Game.Shell;

namespace KickDuel.Game.Framework;

public abstract partial class MGGameSyncManagerBase
{
    private static MGUIHandler? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    /// <summary>The players of the HUD's two panels; the registry's when a panel holds none.</summary>
    private static (MGPlayerEntity? Local, MGPlayerEntity? Opponent) HudPlayers()
    {
        var hud = Ui?.popupHud;
        var registry = MGNWGameManager.I;
        return (hud?.uiPlayer?.Player ?? registry.LocalPlayer, hud?.uiHatter?.Player ?? registry.OppPlayer);
    }

    private static void ShowMatchUi()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        ui.StartGame();
        ui.popupReady?.Hide();
        ui.popupMenu?.Hide();
        ui.popupHud?.Show();
    }

    private static void ShowOpponentLeft()
    {
        Ui?.popupReady?.Hide();
        Ui?.m_popupSettingToken?.Hide();
        Ui?.popupOppLeftRoom?.Show();
    }

    private static void HideCountdowns()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        // Hidden at once: a countdown that is only stopped still calls back on its next update.
        foreach (var countDown in new[] { ui.m_countDown, ui.m_actionCountDown })
        {
            if (countDown is not null)
            {
                countDown.StopCount();
                countDown.Object.SetActive(false);
            }
        }
    }

    private static void ShowResult(MatchResult result, string reason = "")
    {
        SoundManager.Instance?.PlayOneShot(ResultSound(result));
        if (Ui?.popupResult is not { } popup)
        {
            return;
        }

        var (local, opponent) = HudPlayers();
        if (result != MatchResult.Draw)
        {
            popup.Winer = result == MatchResult.Lose ? opponent : local;
        }

        popup.m_reason = reason;
        popup.SetResult(result);
    }
}
