using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Framework;

public partial class MGNetworkManagerBase
{
    public const string CONNECTION_LOST = "Connection lost: the match counts as lost";
    public const float REJOIN_BACKOFF = 1.5f;
    public const float REJOIN_MAX_WAIT = 4.0f;

    // The opponent's departure arrives twice (the event and the buffered call): it is handled once.
    private bool m_opponentGone;
    private bool m_seatLost;
    private float m_rejoinWait = REJOIN_AFTER;

    /// <summary>The last drop was the server closing (it gave its reason, which the player was shown).</summary>
    private bool m_serverClosed;

    /// <summary>The room no longer holds this player's seat: no more rejoins on this screen.</summary>
    public bool SeatIsLost => m_seatLost;

    public bool OpponentGoneHandled => m_opponentGone;

    public override void OnPlayerLeft(NetPlayer player)
    {
        Log.Info(nameof(MGNetworkManagerBase), "player left: " + OutsideText.Escape(player.NickName));
        OpponentGone();
    }

    private void OpponentGone()
    {
        if (m_opponentGone || MGNetWorkClassCaller.I is not { } locator)
        {
            return;
        }

        // This player's own exit empties the room too: the leaver's device shows no opponent-left result.
        if (Ui is { IsExiting: true })
        {
            Log.Info(nameof(MGNetworkManagerBase), "the room emptied by this player's own exit");
            return;
        }

        m_opponentGone = true;
        if (Ui is { IsSettingUpRematch: true } ui)
        {
            // An agreed rematch that has not started: no match to win, only the way back to the menu.
            if (MultiplayerService.IsInRoom())
            {
                MultiplayerService.Disconnect();
                MultiplayerService.LeaveRoom();
            }

            ui.RematchDeclined(RematchEnd.LEFT);
            return;
        }

        locator.GameSync?.CheckGameResult();

        // After the result the only question left was the rematch.
        if (locator.GameSync is { IsResultShown: true })
        {
            Ui?.RematchDeclined(RematchEnd.LEFT);
        }
    }

    public override void OnConnectFailed(ConnectFailCause cause, string text)
    {
        Log.Error(nameof(MGNetworkManagerBase), "Cause: " + cause + ": " + OutsideText.Escape(text));
        var searching = isQuickMatchClick && m_cState == CONNECT_STATE.FINDING_ROOM;
        if (FriendConnectFailed())
        {
            return;
        }

        Ui?.ShowQuickMatch();

        // The connect at the screen's start fails quietly; the one a player's Play asked for says why.
        if (searching)
        {
            Ui?.RoomConnectFailed(cause, text);
        }
    }

    /// <summary>A server that closes says why (a restart): the player is shown its reason, then the drop goes on as any other.</summary>
    public override void OnDisconnected(ConnectFailCause cause, string text)
    {
        m_serverClosed = cause == ConnectFailCause.ServerShutdown;
        if (m_serverClosed)
        {
            Ui?.ServerClosed(cause, text);
        }

        OnDisconnected();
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

    /// <summary>
    /// Any refusal of an own room (a name taken, a server that holds too many rooms or one limit of the
    /// account's) is told in the notice with Retry, which asks again under a new name; the screen stays.
    /// </summary>
    public override void OnCreateRoomFailed(int code, string message)
    {
        Log.Warning(nameof(MGNetworkManagerBase), "room not created: " + code + " " + OutsideText.Escape(message));
        if (GameSync is { IsStarted: true })
        {
            ShowMessage(GAME_IS_OVER);
            return;
        }

        m_cState = CONNECT_STATE.INVALID;
        if (Ui is not { } ui)
        {
            return;
        }

        ui.ShowQuickMatch();
        ui.OwnRoomRefused(message);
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

    private void NoticeAndExit()
    {
        // A server that closed has had its own reason shown already.
        if (!m_serverClosed)
        {
            MGInformUI.I?.ShowText(DISCONNECTED, 1.5f, false);
        }

        Ui?.OnExitButtonClicked();
    }

    /// <summary>
    /// The connection watch, every frame of a match: the network-error popup at once, a rejoin after a
    /// second of reachable network, and each further attempt after a longer wait (one attempt per drop,
    /// never one per frame). A seat the room no longer holds ends the watch.
    /// </summary>
    public void HandleRejoin()
    {
        if (m_seatLost)
        {
            return;
        }

        if (!Device.Reachability.IsReachable || isConnectable)
        {
            m_networkAvaibableTimer = 0;
        }
        else
        {
            m_networkAvaibableTimer += Time.DeltaTime;
            if (m_networkAvaibableTimer >= m_rejoinWait && m_oneTimeCall)
            {
                m_oneTimeCall = false;
                m_networkAvaibableTimer = 0;
                if (!MultiplayerService.Rejoin())
                {
                    SeatLost("nothing to rejoin");
                    return;
                }

                Log.Info(nameof(MGNetworkManagerBase), "rejoining the room (attempt after " + m_rejoinWait.ToString("0.0", CultureInfo.InvariantCulture) + " s)");
                m_rejoinWait = Math.Min(m_rejoinWait * REJOIN_BACKOFF, REJOIN_MAX_WAIT);
                Ui?.ShowNetworkError(false);
                isConnectable = true;
            }
        }

        if (inRoom && MultiplayerService.GetLinkState() == LinkState.Disconnected && isConnectable)
        {
            Ui?.ShowNetworkError(true);
            isConnectable = false;
            m_oneTimeCall = true;
        }
    }

    /// <summary>The room refused the rejoin: the seat's time-to-live ended, so the match is over for this device.</summary>
    public override void OnRejoinRefused(string reason)
    {
        Log.Warning(nameof(MGNetworkManagerBase), "rejoin refused: " + OutsideText.Escape(reason));
        SeatLost(reason);
    }

    private void SeatLost(string reason)
    {
        if (m_seatLost)
        {
            return;
        }

        m_seatLost = true;
        inRoom = false;
        m_oneTimeCall = false;
        Ui?.ShowNetworkError(false);
        if (GameSync is { IsStarted: true, IsResultShown: false } sync)
        {
            // The disconnect rule: a started match that this player cannot return to counts as lost.
            Log.Info(nameof(MGNetworkManagerBase), "seat lost (" + OutsideText.Escape(reason) + "): the match counts as lost");
            sync.FinishGame(MatchResult.Lose, CONNECTION_LOST);
        }
    }
}
