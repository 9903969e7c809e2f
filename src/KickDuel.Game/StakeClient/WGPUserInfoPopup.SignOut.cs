using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

public sealed partial class WGPUserInfoPopup
{
    /// <summary>Longest wait for the match screen's exit sequence before the login screen loads anyway.</summary>
    public const double EXIT_WAIT_SECONDS = 3;

    /// <summary>
    /// Abandons the client's requests, forgets the server token, leaves a room the way the match
    /// screen's exit does, and opens the login screen. The stored user stays for the next login.
    /// </summary>
    public void SignOut()
    {
        Log.Info(nameof(WGPUserInfoPopup), "SignOut");
        var api = Api;
        api.StopAllSequences();
        api.m_handleResultListener = null;
        StopAllSequences();
        GameConfig.GAMESERVER_TOKEN = null;
        StartSequence(SigningOut());
    }

    private IEnumerator SigningOut()
    {
        if (MultiplayerService.IsInRoom() && MGNetWorkClassCaller.I?.m_uiHandler is { } ui)
        {
            // The exit sequence tells the opponent and settles as a deliberate exit does; it ends by
            // reloading the match screen, and the login screen is asked for right after it.
            ui.OnExitButtonClicked();
            var deadline = Time.Time + EXIT_WAIT_SECONDS;
            yield return Wait.Until(() => Device.Screens.Pending is not null || Time.Time >= deadline);
        }
        else
        {
            if (MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw)
            {
                // The coming disconnection is then not reported as an error.
                nw.CState = CONNECT_STATE.INVALID;
            }

            MultiplayerService.Disconnect();
        }

        Device.Screens.Load(GameScreens.WGPLogin);
    }
}
