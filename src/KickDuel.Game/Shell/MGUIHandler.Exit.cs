using System.Collections;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Shell;

public sealed partial class MGUIHandler
{
    public void OnExitButtonClicked()
    {
        if (NetworkManager is { } nw)
        {
            // The coming disconnection is then not reported as an error.
            nw.CState = CONNECT_STATE.INVALID;
        }

        StartSequence(ExittingGame());
    }

    private IEnumerator ExittingGame()
    {
        yield return Wait.EndOfFrame;
        if (MGNetWorkClassCaller.I is not null && MultiplayerService.IsInRoom())
        {
            NetworkManager?.ExitGame();
            yield return Wait.Seconds(0.2);
            MultiplayerService.LeaveRoom();
        }

        MultiplayerService.Disconnect();
        Device.Screens.Load(GameScreens.IngameScene);
        MGNetWorkClassCaller.I?.m_gsyncManager?.timeOut.Stop();
    }
}
