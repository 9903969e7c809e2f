using System.Collections;
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Games.Shooting;


/// <summary>
/// The shooting level's connection: it connects with a game version of its own, so shooters only
/// meet shooters, joins any open room or makes one, and reports who is in the yard. No stake, no
/// ready step and no match clock. Without a room service the level plays offline.
/// </summary>
public sealed class ShootingNetworkManager : NetEventReceiver
{
    public const string GameVersion = "_PRODUCT_SHOOTING_1.0.0";
    public const int EMPTY_ROOM_TTL = 1000;

    public const string TEXT_CONNECTING = "Connecting…";
    public const string TEXT_FINDING = "Looking for a yard…";
    public const string TEXT_WAITING = "Waiting for a second shooter";
    public const string TEXT_TOGETHER = "Two shooters in the yard";
    public const string TEXT_PARTNER_LEFT = "Your partner left; the yard is open";
    public const string NOTICE_JOINED = "A second shooter is in the yard";
    public const string NOTICE_LEFT = "Your partner left the yard";
    public const float NOTICE_SECONDS = 1.5f;
    public const string TEXT_OFFLINE = "Playing offline";

    public ShootingStatus m_state = ShootingStatus.CONNECTING;

    public ShootingStatus State => m_state;

    /// <summary>Every zombie of this yard is down; the yard takes no new shooter.</summary>
    public bool m_cleared;

    public string StatusText => m_state switch
    {
        ShootingStatus.CONNECTING => TEXT_CONNECTING,
        ShootingStatus.FINDING_ROOM => TEXT_FINDING,
        ShootingStatus.WAITING_PARTNER => TEXT_WAITING,
        ShootingStatus.TOGETHER => TEXT_TOGETHER,
        ShootingStatus.PARTNER_LEFT => TEXT_PARTNER_LEFT,
        _ => TEXT_OFFLINE,
    };

    public override void OnCreated()
    {
        if (MultiplayerService.GetLocalNickName().Length == 0)
        {
            var nickName = LocalNickName();
            MultiplayerService.SetLocalNickName(nickName);
            MultiplayerService.SetUserId(nickName);
        }
    }

    public override void OnFirstRun()
    {
        Log.Info(nameof(ShootingNetworkManager), "Start");

        // A link left over from the match screen speaks the penalty game's version.
        if (MultiplayerService.GetLinkState() != LinkState.Disconnected)
        {
            MultiplayerService.Disconnect();
        }

        if (GameConfig.GAMESERVER_TOKEN is { Length: > 0 } token)
        {
            MultiplayerClient.Current.AuthToken = token;
        }

        m_state = MultiplayerService.Connect(GameVersion) ? ShootingStatus.CONNECTING : ShootingStatus.OFFLINE;
    }

    public override void OnServiceConnected()
    {
        Log.Info(nameof(ShootingNetworkManager), "connected; looking for a room");
        m_state = MultiplayerService.JoinAnyRoom() ? ShootingStatus.FINDING_ROOM : ShootingStatus.OFFLINE;
    }

    public override void OnRandomJoinFailed()
    {
        var made = MultiplayerService.MakeRoom(MGRoomName.ForOwner(MultiplayerService.GetLocalNickName(), MGRoomName.RandomSuffix()), new RoomSettings
        {
            MaxPlayers = GameConfig.MAXPLAYER,
            PlayerTtl = GameConfig.PLAYER_TTL,
            EmptyRoomTtl = EMPTY_ROOM_TTL,
        });
        Log.Info(nameof(ShootingNetworkManager), made ? "no open room; making one" : "no room could be made");
        if (!made)
        {
            m_state = ShootingStatus.OFFLINE;
        }
    }

    public override void OnRoomJoined(bool isRejoin)
    {
        Log.Info(nameof(ShootingNetworkManager), "in room " + OutsideText.Escape(MultiplayerService.GetRoomName()));
        m_state = MultiplayerService.GetPlayerList().Length >= GameConfig.MAXPLAYER ? ShootingStatus.TOGETHER : ShootingStatus.WAITING_PARTNER;
        if (m_state == ShootingStatus.WAITING_PARTNER && !isRejoin)
        {
            StartSequence(LookAgain(MultiplayerService.GetRoomName()));
        }
    }

    /// <summary>Shortest and longest wait, in seconds, before a lone shooter in an untouched yard looks for another one.</summary>
    public const float LOOK_AGAIN_MIN = 1.5f;
    public const float LOOK_AGAIN_MAX = 3.5f;

    // Two shooters who look at the same moment (both pressed Again) find no yard and each make one. The
    // one whose random wait ends first leaves its own empty yard and finds the other's. A yard with a
    // kill in it stays, so a shooter who joins later sees it as it is.
    private IEnumerator LookAgain(string room)
    {
        yield return Wait.Seconds(Device.Random.Range(LOOK_AGAIN_MIN, LOOK_AGAIN_MAX));
        if (m_leaving || m_state != ShootingStatus.WAITING_PARTNER || MultiplayerService.GetRoomName() != room
            || MultiplayerService.GetPlayerList().Length != 1 || AnyKill())
        {
            yield break;
        }

        Log.Info(nameof(ShootingNetworkManager), "still alone; looking for another yard");
        MultiplayerService.LeaveRoom();
        m_state = MultiplayerService.JoinAnyRoom() ? ShootingStatus.FINDING_ROOM : ShootingStatus.OFFLINE;
    }

    private bool AnyKill()
    {
        var zombies = new List<MGTestLevelOnline>();
        Object.World.FindAll(zombies);
        return zombies.Count < ShootingTestLevel.Spots.Length || zombies.Exists(z => z.m_death);
    }

    public override void OnPlayerEntered(NetPlayer player)
    {
        Log.Info(nameof(ShootingNetworkManager), "shooter entered: " + OutsideText.Escape(player.NickName));
        if (MultiplayerService.GetPlayerList().Length >= GameConfig.MAXPLAYER)
        {
            m_state = ShootingStatus.TOGETHER;
            MGInformUI.I?.ShowText(NOTICE_JOINED, NOTICE_SECONDS, false);
            if (MultiplayerService.IsMasterClient())
            {
                MultiplayerService.SetRoomOpen(false);
            }
        }
    }

    public override void OnPlayerLeft(NetPlayer player)
    {
        Log.Info(nameof(ShootingNetworkManager), "shooter left: " + OutsideText.Escape(player.NickName));
        m_state = ShootingStatus.PARTNER_LEFT;
        MGInformUI.I?.ShowText(NOTICE_LEFT, NOTICE_SECONDS, false);

        // The kills are buffered in the room, so a new shooter finds the yard as it is now. A cleared
        // yard stays closed: a shooter pressing Again must meet the partner in a fresh one, not here.
        if (MultiplayerService.IsMasterClient() && !m_cleared)
        {
            MultiplayerService.SetRoomOpen(true);
        }
    }

    public override void OnConnectFailed(string cause)
    {
        Log.Warning(nameof(ShootingNetworkManager), "Cause: " + OutsideText.Escape(cause));
        m_state = ShootingStatus.OFFLINE;
    }

    public override void OnCreateRoomFailed(int code, string message)
    {
        Log.Warning(nameof(ShootingNetworkManager), "room not made: " + code.ToString(CultureInfo.InvariantCulture) + " " + OutsideText.Escape(message));
        m_state = ShootingStatus.OFFLINE;
        PopupPlayerNotice.Post(PlayerNotice.ForRoomRefusal(PlayerNotice.NO_ROOM, MultiplayerClient.Current.ServiceAddress, message), OnRandomJoinFailed);
    }

    public override void OnDisconnected()
    {
        // The hang-up of the old link arrives after the new one started.
        if (MultiplayerService.GetLinkState() == LinkState.Disconnected)
        {
            Log.Info(nameof(ShootingNetworkManager), "disconnected; the yard goes on offline");
            m_state = ShootingStatus.OFFLINE;
        }
    }

    /// <summary>The signed-in player's name, else the nickname screen's name with a random tag.</summary>
    private string LocalNickName()
    {
        if (WGPOrvoWalletUser.m_userName.Length > 0 && WGPOrvoWalletUser.m_id.Length > 0)
        {
            return WGPOrvoWalletUser.GetNetUserName();
        }

        var name = Device.Settings.GetString(MGLoginHandler.NET_NICKNAME, string.Empty);
        var tag = Device.Random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture);
        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name.Length > 0 ? name : "Shooter", tag);
    }

    /// <summary>The HUD saw the last zombie fall: the room closes so that nobody joins an empty yard.</summary>
    public void YardCleared()
    {
        if (m_cleared)
        {
            return;
        }

        m_cleared = true;
        if (MultiplayerService.IsInRoom() && MultiplayerService.IsMasterClient())
        {
            MultiplayerService.SetRoomOpen(false);
        }
    }

    /// <summary>Seconds the leave message gets before the link is closed.</summary>
    public const float LEAVE_GRACE = 0.2f;

    private bool m_leaving;

    /// <summary>Leaves the yard for the match screen.</summary>
    public void ExitToMatch() => Leave(GameScreens.IngameScene);

    /// <summary>Leaves this yard and looks for a fresh one.</summary>
    public void PlayAgain() => Leave(GameScreens.ShootingTestLevel);

    private void Leave(string screen)
    {
        if (m_leaving)
        {
            return;
        }

        m_leaving = true;
        StartSequence(Leaving(screen));
    }

    private IEnumerator Leaving(string screen)
    {
        yield return Wait.EndOfFrame;
        if (MultiplayerService.IsInRoom())
        {
            MultiplayerService.LeaveRoom();
            MultiplayerService.FlushOutgoing();
            yield return Wait.Seconds(LEAVE_GRACE);
        }

        MultiplayerService.Disconnect();
        Device.Screens.Load(screen);
    }
}
