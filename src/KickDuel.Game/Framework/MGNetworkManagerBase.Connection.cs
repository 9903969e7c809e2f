using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Framework;

public partial class MGNetworkManagerBase
{
    // The opponent's departure arrives twice (the event and the buffered call): it is handled once.
    private bool m_opponentGone;

    public bool OpponentGoneHandled => m_opponentGone;

    public override void OnPlayerLeft(NetPlayer player)
    {
        Log.Info(nameof(MGNetworkManagerBase), "player left: " + player.NickName);
        OpponentGone();
    }

    private void OpponentGone()
    {
        if (m_opponentGone || MGNetWorkClassCaller.I is not { } locator)
        {
            return;
        }

        m_opponentGone = true;
        locator.GameSync?.CheckGameResult();
    }

    public override void OnConnectFailed(string cause)
    {
        Log.Error(nameof(MGNetworkManagerBase), "Cause: " + cause);
        Ui?.ShowQuickMatch();
    }

    public override void OnDisconnected()
    {
        Log.Info(nameof(MGNetworkManagerBase), "disconnected in state " + m_cState);

        // Our own hang-up after the opponent left, or an exit: not a loss.
        if (m_opponentGone || m_cState == CONNECT_STATE.INVALID)
        {
            return;
        }

        if (m_cState == CONNECT_STATE.DONE)
        {
            // During a match the rejoin watch handles it; before the first round nothing would.
            if (GameSync is not { IsStarted: true })
            {
                NoticeAndExit();
            }

            return;
        }

        LostBeforeMatch();
    }

    public override void OnCreateRoomFailed(int code, string message)
    {
        Log.Warning(nameof(MGNetworkManagerBase), "room not created: " + code + " " + message);
        LostBeforeMatch();
    }

    private void LostBeforeMatch()
    {
        if (GameSync is { IsStarted: true })
        {
            ShowMessage(GAME_IS_OVER);
            return;
        }

        NoticeAndExit();
    }

    private static void NoticeAndExit()
    {
        MGInformUI.I?.ShowText(DISCONNECTED, 1.5f, false);
        Ui?.OnExitButtonClicked();
    }

    /// <summary>The connection watch, every frame of a match: the network-error popup at once, one rejoin after a second of reachable network.</summary>
    public void HandleRejoin()
    {
        if (!Device.Reachability.IsReachable || isConnectable)
        {
            m_networkAvaibableTimer = 0;
        }
        else
        {
            m_networkAvaibableTimer += Time.DeltaTime;
            if (m_networkAvaibableTimer >= REJOIN_AFTER && m_oneTimeCall)
            {
                m_oneTimeCall = false;
                MultiplayerService.Rejoin();
                Ui?.popupNetworkError?.Hide();
                isConnectable = true;
                Log.Info(nameof(MGNetworkManagerBase), "rejoining the room");
            }
        }

        if (inRoom && MultiplayerService.GetLinkState() == LinkState.Disconnected && isConnectable)
        {
            Ui?.popupNetworkError?.Show();
            isConnectable = false;
            m_oneTimeCall = true;
        }
    }
}
