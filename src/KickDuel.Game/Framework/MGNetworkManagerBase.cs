using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// The match screen's owner of the connection to the room service: connects when the screen starts,
/// runs matchmaking, decides when the room is complete, carries the ready handshake's remote calls
/// (through the <see cref="NetView"/> on its object, a scene view with the same id on both devices),
/// tells the opponent when this player leaves, and watches the link during a match.
/// </summary>
public partial class MGNetworkManagerBase : NetEventReceiver
{
    public const string GameVersion = "_PRODUCT_PENALTY_1.0.0";
    public const int EMPTY_ROOM_TTL = 1000;

    /// <summary>Settings key of this installation's random id, the user id part of a guest's nickname.</summary>
    public const string INSTALL_ID = "INSTALL_ID";

    /// <summary>The room server's ticket for the two seats of a staked room; the master sends it with the registration.</summary>
    public const string PAIR_TICKET_KEY = "!pair";

    public const string WAITING_FOR_OPPONENT = "Waiting for an opponent to join your room";
    public const string GAME_IS_OVER = "Game is over";
    public const string CANNOT_CONNECT = "Cannot connect to server!";
    public const string DISCONNECTED = "Disconnected to server!";
    public const float NO_ROOM_POPUP_DELAY = 2.5f;
    public const float REJOIN_AFTER = 1.0f;

    /// <summary>Template name of the player object spawned when this device enters a room; set by each game's screen.</summary>
    public string m_prefabName = "TestPlayer";

    /// <summary>The game this screen plays: players only meet others of the same version.</summary>
    public string m_gameVersion = GameVersion;
    /// <summary>Players that make the room complete; the master starts the match when that many are in.</summary>
    public int m_maxPlayers = 2;
    /// <summary>This device has entered a room for the coming match; cleared when its seat is lost.</summary>
    public bool inRoom;
    /// <summary>The link is taken to be up: false from a drop during a match until a rejoin is attempted.</summary>
    public bool isConnectable;
    /// <summary>The player asked for a match, so a connect that completes goes on to join a room.</summary>
    public bool isQuickMatchClick;
    /// <summary>Seconds since the player's last request for a match; keeps the no-room popup from flashing past.</summary>
    public float timerToShowNoRoomPopup;
    /// <summary>Where matchmaking stands; INVALID before it begins, after an exit or a refused room.</summary>
    public CONNECT_STATE m_cState = CONNECT_STATE.INVALID;
    /// <summary>Seconds the network has been reachable since the link dropped; a rejoin waits for it.</summary>
    public float m_networkAvaibableTimer;
    /// <summary>A rejoin attempt is owed for the current drop; cleared when it is made.</summary>
    public bool m_oneTimeCall;

    public CONNECT_STATE CState
    {
        get => m_cState;
        set => m_cState = value;
    }

    protected static MGGameSyncManagerBase? GameSync => MGNetWorkClassCaller.I?.GameSync;

    /// <summary>The screen's UI, or none: the framework's own test screens and the sumo rig run matches without one.</summary>
    protected static IMatchUi? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    protected NetView? View => Object.GetBehaviour<NetView>();

    public override void OnCreated()
    {
        MatchPlatform.Current?.LoadSignedInUser();
        var nickName = LocalNickName();
        MultiplayerService.SetLocalNickName(nickName);
        isConnectable = Device.Reachability.IsReachable;
        MultiplayerService.SetUserId(nickName);
        MultiplayerService.SetBackgroundKeepAlive(GameConfig.MAXBACKGROUNDTIMEOUT);
        MultiplayerClient.Current.AuthToken = GameConfig.GAMESERVER_TOKEN;
        m_cState = CONNECT_STATE.INVALID;
    }

    /// <summary>Connects with the game server's access token, which the room server checks against the nickname's user id.</summary>
    protected void ConnectService()
    {
        MultiplayerClient.Current.AuthToken = GameConfig.GAMESERVER_TOKEN;
        MultiplayerService.Connect(m_gameVersion);
    }

    public override void OnFirstRun()
    {
        Log.Info(nameof(MGNetworkManagerBase), "Start");
        isQuickMatchClick = false;
        if (MultiplayerService.GetLinkState() != LinkState.Connected)
        {
            Log.Info(nameof(MGNetworkManagerBase), "AttemptConnection");
            ConnectService();
            Log.Info(nameof(MGNetworkManagerBase), "ConnectNetwork != Connected");
        }

        // The session may first exist now: the keep-alive set when created had nothing to reach.
        MultiplayerService.SetBackgroundKeepAlive(GameConfig.MAXBACKGROUNDTIMEOUT);
    }

    public override void OnFrame() => timerToShowNoRoomPopup += Time.DeltaTime;

    /// <summary>
    /// The signed-in user's multiplayer name; until sign-in exists, the nickname screen's name and
    /// this installation's random id, in the same "{0}_{1}" form; a second window running at the same
    /// time adds its slot number to the id.
    /// </summary>
    private string LocalNickName()
    {
        if (MatchPlatform.Current is { UserName.Length: > 0, UserId.Length: > 0 } platform)
        {
            return NetName.Of(platform.UserName, platform.UserId);
        }

        var settings = Device.Settings;
        var name = settings.GetString(MGLoginHandler.NET_NICKNAME, string.Empty);
        if (name.Length == 0)
        {
            name = "Player";
        }

        var id = settings.GetString(INSTALL_ID, string.Empty);
        if (id.Length == 0 || id.Contains('_', StringComparison.Ordinal))
        {
            var random = Device.Random;
            id = random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture)
                + random.Range(0, 0xFFFF).ToString("x4", CultureInfo.InvariantCulture);
            settings.SetString(INSTALL_ID, id);
            settings.Save();
        }

        // A second window of this installation running at the same time is another player.
        var slot = InstanceSlot.Acquire(Device);
        if (slot > 1)
        {
            id += "-" + slot.ToString(CultureInfo.InvariantCulture);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, id);
    }
}
