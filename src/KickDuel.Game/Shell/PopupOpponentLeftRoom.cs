using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>The opponent left before the match began: nobody won. Close hides it and exits.</summary>
public sealed class PopupOpponentLeftRoom : BasePopup
{
    private MGUIHandler _ui = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        AddCloseListener(LeaveThroughController);
    }

    public override void Show()
    {
        base.Show();
        if (!string.IsNullOrEmpty(MGNWGameManager._i?.MatchID))
        {
            _ui.m_popupTransferToken.EndGame(WGPMatchInfo.NONE);
        }
    }
}
