/*
 * Points the HUD, ready and round-end panels at this player by setting their Player, on the local
 * or the opponent's side. A missing handler ends the binding, while a missing popup or panel is
 * skipped and the others are still bound.
 */
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Penalty;

public sealed partial class FootballPlayer
{
    private static Shell.MGUIHandler? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    private void BindLocalPanels()
    {
        if (Ui is not { } ui)
        {
            return;
        }

        Bind(ui.popupHud?.uiPlayer);
        Bind(ui.popupReady?.uiPlayer);
        Bind(ui.popupRoundEnd?.uiPlayer);
    }

    private void BindOpponentPanels(bool includeRoundEnd)
    {
        if (Ui is not { } ui)
        {
            return;
        }

        Bind(ui.popupHud?.uiHatter);
        Bind(ui.popupReady?.uiOpponent);
        if (includeRoundEnd)
        {
            Bind(ui.popupRoundEnd?.uiOpponent);
        }
    }

    private void Bind(InfoUI? panel)
    {
        if (panel is not null)
        {
            panel.Player = this;
        }
    }
}
