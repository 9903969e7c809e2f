using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

public partial class MGNetworkManagerBase
{
    /// <summary>Starts matchmaking; a device not yet connected connects first and joins when it is.</summary>
    public void JoinRandomRoom()
    {
        m_cState = CONNECT_STATE.FINDING_ROOM;
        isQuickMatchClick = true;
        timerToShowNoRoomPopup = 0;
        if (MultiplayerService.GetLinkState() == LinkState.Connected)
        {
            MultiplayerService.JoinAnyRoom();
        }
        else
        {
            ConnectService();
        }
    }

    /// <summary>
    /// Draws the suffix of each own room's name; a test may set a fixed one to meet a name already taken.
    /// </summary>
    public Func<string> m_roomSuffix = MGRoomName.RandomSuffix;

    /// <summary>
    /// Retry after no room was found: the oldest open room if one has come up since, else a room of this
    /// player's own, its name drawn afresh (see <see cref="MGRoomName"/>) so that nobody can take it first.
    /// The room service does both in one step, so players retrying at the same moment pair up instead of
    /// each waiting alone in a room of their own. False when the request could not be sent.
    /// </summary>
    public bool CreateRoom()
    {
        var sent = MultiplayerService.JoinOrMakeRoom(OwnRoomName(), OwnRoomSettings());
        m_cState = sent ? CONNECT_STATE.CREATE_ROOM : CONNECT_STATE.INVALID;
        return sent;
    }

    private string OwnRoomName()
    {
        var owner = MatchPlatform.Current?.UserName;
        if (string.IsNullOrWhiteSpace(owner))
        {
            owner = MultiplayerService.GetLocalNickName();
        }

        return MGRoomName.ForOwner(owner, m_roomSuffix());
    }

    private RoomSettings OwnRoomSettings() => new()
    {
        MaxPlayers = GameConfig.MAXPLAYER,
        PlayerTtl = GameConfig.PLAYER_TTL,
        EmptyRoomTtl = EMPTY_ROOM_TTL,
    };

    /// <summary>Connects afresh; no code of the game calls it.</summary>
    public void ConnectNetwork()
    {
        GameSync?.timeOut.Stop();
        if (MultiplayerService.GetLinkState() == LinkState.Connected)
        {
            MultiplayerService.Disconnect();
            Log.Info(nameof(MGNetworkManagerBase), "ConnectNetwork Disconnect");
            ConnectService();
        }
        else
        {
            ConnectService();
            Log.Info(nameof(MGNetworkManagerBase), "ConnectNetwork != Connected");
        }
    }

    public override void OnServiceConnected()
    {
        Log.Info(nameof(MGNetworkManagerBase), "connected to the room service");
        if (isQuickMatchClick)
        {
            MultiplayerService.JoinAnyRoom();
        }
        else if (m_friendAsk != FriendAsk.None)
        {
            SendFriendAsk();
        }
    }

    public override void OnRandomJoinFailed()
    {
        if (GameSync is { IsGameStarted: true })
        {
            ShowMessage(CANNOT_CONNECT);
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "no open room to join");
        StartSequence(ShowNoRoomPopup());
    }

    /// <summary>Never earlier than 2.5 s after the request, so a quick refusal does not flash past.</summary>
    private IEnumerator ShowNoRoomPopup()
    {
        yield return Wait.EndOfFrame;
        var rest = NO_ROOM_POPUP_DELAY - timerToShowNoRoomPopup;
        if (rest > 0)
        {
            yield return Wait.Seconds(rest);
        }

        Ui?.ShowNoRoom();
    }

    public override void OnRoomJoined(bool isRejoin)
    {
        Log.Info(nameof(MGNetworkManagerBase), isRejoin ? "rejoined the room" : "joined room " + OutsideText.Escape(MultiplayerService.GetRoomName()));
        if (isRejoin)
        {
            // The match goes on with its round state; the player object is still there.
            m_rejoinWait = REJOIN_AFTER;
            return;
        }

        if (GameSync is { IsStarted: true })
        {
            ShowMessage(GAME_IS_OVER);
            return;
        }

        // A fresh room never reuses the id of an earlier match.
        MGNWGameManager.I.MatchID = string.Empty;
        Ui?.WaitingForOpponent(WAITING_FOR_OPPONENT);

        m_cState = CONNECT_STATE.WAITING_OPP;
        SpawnLocalPlayer();
        inRoom = true;
        if (MultiplayerService.IsMasterClient())
        {
            GameSync?.timeOut.Start(GameConfig.TimeOut);
            if (MultiplayerService.RoomCode() is { } code)
            {
                Ui?.ShowRoomCode(code);
            }
        }
    }

    private void SpawnLocalPlayer()
    {
        if (GameSync is { IsGameStarted: true })
        {
            return;
        }

        var x = Device.Random.Range(-4, 4);
        MultiplayerService.SpawnNetworked(m_prefabName, new System.Numerics.Vector3(x, 2, 0), 0, 0);

        // For the joiner the room is complete as soon as it has entered.
        if (!MultiplayerService.IsMasterClient())
        {
            OnRoomReady();
        }
    }

    public override void OnPlayerEntered(NetPlayer player)
    {
        if (GameSync is { IsGameStarted: true })
        {
            return;
        }

        Log.Info(nameof(MGNetworkManagerBase), "player entered: " + OutsideText.Escape(player.NickName));
        if (!MultiplayerService.IsMasterClient() || MultiplayerService.GetPlayerList().Length < m_maxPlayers)
        {
            return;
        }

        var mine = MultiplayerService.GetLocalNickName();
        Log.Info(nameof(MGNetworkManagerBase), "Mine: " + OutsideText.Escape(mine));
        Log.Info(nameof(MGNetworkManagerBase), "oppUser: " + OutsideText.Escape(player.NickName));
        if (!string.Equals(mine, player.NickName, StringComparison.Ordinal))
        {
            OnRoomReady();
            return;
        }

        // The same account on two devices never reaches the match; the room stays open.
        Ui?.SameAccountInRoom();
    }

    /// <summary>The room is complete: the master closes it and registers the stake; the other device shows the ready popup.</summary>
    public void OnRoomReady()
    {
        MultiplayerService.SetBackgroundKeepAlive(GameConfig.BACKGROUNDTIMEOUT);
        var master = MultiplayerService.IsMasterClient();
        if (master)
        {
            MultiplayerService.SetRoomOpen(false);
            MultiplayerService.SetRoomVisible(false);
            GameSync?.timeOut.Stop();
        }

        Ui?.RoomReady(master);

        m_cState = CONNECT_STATE.DONE;
    }

    protected static void ShowMessage(string text) => Ui?.ShowMessage(text);
}
