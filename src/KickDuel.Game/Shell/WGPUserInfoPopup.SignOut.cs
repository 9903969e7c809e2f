using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class WGPUserInfoPopup
{
    /// <summary>Longest wait for the match screen's exit sequence (which may wait for a report) before the login screen loads anyway.</summary>
    public const double EXIT_WAIT_SECONDS = MGUIHandler.REPORT_WAIT + 2;

    /// <summary>
    /// Abandons the client's requests, leaves a room the way the match screen's exit does (its report of
    /// a staked match still signed in), forgets the server token, and opens the login screen. The stored
    /// user stays for the next login.
    /// </summary>
    public void SignOut()
    {
        Log.Info(nameof(WGPUserInfoPopup), "SignOut");
        var api = Api;
        api.StopAllSequences();
        api.m_handleResultListener = null;
        StakeFlow.Instance.RequestsAbandoned();
        StopAllSequences();
        if (MultiplayerService.IsInRoom() && MGUIHandler.Current is { } ui)
        {
            // The exit sequence tells the opponent and settles as a deliberate exit does; it ends by
            // reloading the match screen. Started first, it runs first in every frame, so the wait
            // below sees that reload asked for in the same frame and asks for the login screen instead.
            // The token goes only then: the exit's report needs it.
            ui.OnExitButtonClicked();
            StartSequence(AfterExit(Time.Time + EXIT_WAIT_SECONDS));
            return;
        }

        StakeFlow.Instance.SignedOut();
        GameConfig.GAMESERVER_TOKEN = null;

        if (MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw)
        {
            // The coming disconnection is then not reported as an error.
            nw.CState = CONNECT_STATE.INVALID;
        }

        MultiplayerService.Disconnect();
        Device.Screens.Load(GameScreens.WGPLogin);
    }

    private IEnumerator AfterExit(double deadline)
    {
        yield return Wait.Until(() => Device.Screens.Pending is not null || Time.Time >= deadline);
        StakeFlow.Instance.SignedOut();
        GameConfig.GAMESERVER_TOKEN = null;
        Device.Screens.Load(GameScreens.WGPLogin);
    }
}
