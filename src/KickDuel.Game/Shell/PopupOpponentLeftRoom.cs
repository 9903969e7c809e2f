using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>The opponent left before the match began: nobody won. Close hides it and exits.</summary>
public sealed class PopupOpponentLeftRoom : BasePopup
{
    public override void OnFirstRun()
    {
        base.OnFirstRun();
        AddCloseListener(LeaveThroughController);
    }

    public override void Show()
    {
        base.Show();
        if (!string.IsNullOrEmpty(MGNWGameManager._i?.MatchID))
        {
            MGUIHandler.Current?.m_popupTransferToken?.EndGame(WGPMatchInfo.NONE);
        }
    }
}
