using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The match screen's UI controller: holds the screen's popups, wires their buttons when created,
/// shows the menu, turns Play into the search for a room, and runs the exit sequence that
/// leaves the room and reloads the screen. Attach it after the popups: its set-up runs when created.
/// </summary>
public sealed partial class MGUIHandler : Behaviour
{
    public const string STAKE_NOTICE = "The stake for the match is {0} ORV";
    public const string CANNOT_CONNECT = "Cannot connect to server!";
    public const string CREATING_ROOM = "Creating room";

    [Required]
    public Widget m_quickMatchButton = null!;
    [Required]
    public Widget m_exitButton = null!;
    [Required]
    public PopupResult popupResult = null!;
    [Required]
    public PopupNotFoundOpponent popupNotFound = null!;
    [Required]
    public PopupMessage popupDisconnected = null!;
    [Required]
    public PopupConnecting popupConnecting = null!;
    [Required]
    public PopupReady popupReady = null!;
    [Required]
    public PopupOpponentLeftRoom popupOppLeftRoom = null!;
    [Required]
    public PopupCheckBalance m_popupCheckBalance = null!;
    /// <summary>The master's stake step; the framework's test screens run matchmaking without one.</summary>
    public PopupSetupToken? m_popupSettingToken;
    [Required]
    public TransferToken m_popupTransferToken = null!;
    [Required]
    public PopupSetting popupSetting = null!;
    [Required]
    public PopupMenu popupMenu = null!;
    [Required]
    public PopupNotification popupNotify = null!;
    [Required]
    public PopupGameHud popupHud = null!;
    [Required]
    public PopupNWError popupNetworkError = null!;
    [Required]
    public PopupMessage popupMessage = null!;
    [Required]
    public PopupRoundEnd popupRoundEnd = null!;
    [Required]
    public PopupConnecting popupWaitingResult = null!;
    [Required]
    public SumoCountDown m_countDown = null!;
    [Required]
    public SumoCountDown m_actionCountDown = null!;

    /// <summary>The screen's match manager, resolved at the first run.</summary>
    private MGGameSyncManagerBase _match = null!;

    private static MGNetworkManagerBase? NetworkManager => MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw ? nw : null;

    public override void OnCreated()
    {
        popupResult.AddCloseListener(RequestLeave);
        popupNotFound.AddRetryListener(Retry);
        ShowQuickMatch();
        var player = popupHud.uiPlayer?.Player;
        var opponent = popupHud.uiHatter?.Player;
        BindPanels(popupReady.uiPlayer, popupReady.uiOpponent, player, opponent);
        BindPanels(popupRoundEnd.uiPlayer, popupRoundEnd.uiOpponent, player, opponent);
        popupReady.ReadyListener(SendReady);
        popupRoundEnd.ReadyListener(SendReady);
        if (GameConfig.autoPlay)
        {
            OnPlayButtonClicked();
            GameConfig.autoPlay = false;
        }

        SoundManager.Instance?.PlayAudio(SoundType.BGMenu, loop: false);
        popupMenu.Show();
    }

    public override void OnFirstRun() => _match = Require(MGNetWorkClassCaller.I?.GameSync, "match manager");

    /// <summary>The menu's Play: the stake notice, then the balance check, which starts the search when the balance covers the stake.</summary>
    public void OnPlayButtonClicked()
    {
        Log.Info(nameof(MGUIHandler), "OnPlayButtonClicked");
        MGInformUI.I?.ShowText(StakeNotice(), 3, true);
        m_popupCheckBalance.Show();
    }

    public static string StakeNotice() =>
        string.Format(CultureInfo.InvariantCulture, STAKE_NOTICE, GameConfig.TOKEN_PER_MATCH.ToString(CultureInfo.InvariantCulture));

    /// <summary>Starts matchmaking and shows the search; without a connection manager there is nothing to start.</summary>
    public void ShowWaitingPopup()
    {
        if (NetworkManager is null)
        {
            return;
        }

        Log.Info(nameof(MGUIHandler), "OnPlayButtonClicked enter here");
        NetworkManager.JoinRandomRoom();
        Waitting();
    }

    /// <summary>
    /// Esc: during a match it asks before leaving, and a second press takes the question back.
    /// False when it does nothing here (no match on, or the result already shows).
    /// </summary>
    public bool OnEscapePressed()
    {
        if (!popupHud.IsShowing || popupResult.IsShowing)
        {
            return false;
        }

        if (popupNotify.IsShowing)
        {
            popupNotify.Hide();
        }
        else
        {
            popupHud.OnClickExit();
        }

        return true;
    }

    public void Waitting()
    {
        popupConnecting.Show();
        m_quickMatchButton.Object.SetActive(false);
        m_exitButton.Object.SetActive(true);
    }

    public void StartGame()
    {
        popupConnecting.Hide();
        m_quickMatchButton.Object.SetActive(false);
        m_exitButton.Object.SetActive(true);
    }

    public void ShowQuickMatch()
    {
        popupConnecting.Hide();
        m_quickMatchButton.Object.SetActive(true);
        m_exitButton.Object.SetActive(false);
    }

    public void ShowNotFoundOpponent()
    {
        popupConnecting.Hide();
        popupNotFound.Show();
    }

    /// <summary>Retry from the no-opponent popup: ask for an own room, or give up with a notice and exit.</summary>
    public void Retry()
    {
        var sent = NetworkManager is { } nw && nw.CreateRoom();
        if (!sent)
        {
            MGInformUI.I?.ShowText(CANNOT_CONNECT, 1.5f, false);
            OnExitButtonClicked();
            return;
        }

        popupNotFound.Hide();
        popupConnecting.OverrideConnecting = CREATING_ROOM;
    }

    /// <summary>Retry from a refused own room: the search popup again while a room under a new name is asked for.</summary>
    public void RetryOwnRoom()
    {
        Waitting();
        Retry();
    }

    private static void BindPanels(InfoUI? mine, InfoUI? theirs, MGPlayerEntity? player, MGPlayerEntity? opponent)
    {
        if (mine is not null)
        {
            mine.Player = player;
        }

        if (theirs is not null)
        {
            theirs.Player = opponent;
        }
    }

    // Resolved when pressed, so the connection manager need not exist when the controller is set up.
    private static void SendReady() => NetworkManager?.Ready();
}
