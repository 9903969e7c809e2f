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

    /// <summary>The menu's Play; shown while no search or match is on.</summary>
    [Required]
    public Widget m_quickMatchButton = null!;
    /// <summary>The HUD's Leave; shown while a search or a match is on.</summary>
    [Required]
    public Widget m_exitButton = null!;
    /// <summary>The result popup, shown when the match ends; its close leaves the screen.</summary>
    [Required]
    public PopupResult popupResult = null!;
    /// <summary>No opponent was found; its Retry asks for a room of this player's own.</summary>
    [Required]
    public PopupNotFoundOpponent popupNotFound = null!;
    /// <summary>Says the connection to the server was lost; built by the layout, shown by no code.</summary>
    [Required]
    public PopupMessage popupDisconnected = null!;
    /// <summary>The search for a room and the wait for an opponent to join it.</summary>
    [Required]
    public PopupConnecting popupConnecting = null!;
    /// <summary>The ready check before the first round.</summary>
    [Required]
    public PopupReady popupReady = null!;
    /// <summary>The opponent left before the match began.</summary>
    [Required]
    public PopupOpponentLeftRoom popupOppLeftRoom = null!;
    /// <summary>Play's balance check; matchmaking starts when the balance covers the stake.</summary>
    [Required]
    public PopupCheckBalance m_popupCheckBalance = null!;
    /// <summary>The master's stake step; the framework's test screens run matchmaking without one.</summary>
    public PopupSetupToken? m_popupSettingToken;
    /// <summary>The report of the winner and the settlement of the stake.</summary>
    [Required]
    public TransferToken m_popupTransferToken = null!;
    /// <summary>The settings popup.</summary>
    [Required]
    public PopupSetting popupSetting = null!;
    /// <summary>The rules card: from the menu, and once before a player's first match.</summary>
    [Required]
    public PopupRules popupRules = null!;
    /// <summary>The main menu, shown when the screen starts.</summary>
    [Required]
    public PopupMenu popupMenu = null!;
    /// <summary>The exit confirmation, asked before leaving a match concedes it.</summary>
    [Required]
    public PopupNotification popupNotify = null!;
    /// <summary>The in-match display: both player panels, the round and the action button.</summary>
    [Required]
    public PopupGameHud popupHud = null!;
    /// <summary>Shown while the link to the match is down and a rejoin is tried.</summary>
    [Required]
    public PopupNWError popupNetworkError = null!;
    /// <summary>A one-line notice; its OK hides it and leaves (asking first during a match).</summary>
    [Required]
    public PopupMessage popupMessage = null!;
    /// <summary>Between two rounds: the next round's number and its countdown to readiness.</summary>
    [Required]
    public PopupRoundEnd popupRoundEnd = null!;
    /// <summary>Shown once this player's pick or full meter is in, until the round resolves; its own Leave asks first.</summary>
    [Required]
    public PopupConnecting popupWaitingResult = null!;
    /// <summary>The "3, 2, 1, GO" that opens a round.</summary>
    [Required]
    public SumoCountDown m_countDown = null!;
    /// <summary>The time left for this round's pick or taps; its end makes the pick or ends the taps.</summary>
    [Required]
    public SumoCountDown m_actionCountDown = null!;

    /// <summary>The screen's match manager, resolved at the first run.</summary>
    private MGGameSyncManagerBase _match = null!;

    private static MGNetworkManagerBase? NetworkManager => MGNetWorkClassCaller.I?.m_nwManager is { IsAlive: true } nw ? nw : null;

    public override void OnCreated()
    {
        popupResult.AddCloseListener(RequestLeave);
        popupResult.m_BtnRematch?.OnClick.AddListener(popupResult.OnRematchClicked);
        m_popupCheckBalance.AddCloseListener(RematchCheckClosed);
        popupNotFound.AddRetryListener(Retry);
        WireFriendPopups();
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
        if (m_practice)
        {
            // A practice screen has no menu of its own: it goes straight to its room.
            PracticeStarting();
            return;
        }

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
