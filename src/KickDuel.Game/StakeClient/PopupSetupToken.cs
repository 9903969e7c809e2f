using System.Collections;
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The master's stake step once the room is full: registers the match and its stake with the game
/// server, keeps it as pending, publishes the match id to the other device ("#id") and shows the
/// ready popup. A refusal shows its reason with Retry and Close (Close leaves, so the other device learns of it).
/// </summary>
public sealed partial class PopupSetupToken : BasePopup
{
    public const string NETWORK_ERROR = "Network error";
    public const string WAITING_TEXT = "Waiting for your opponent…";
    public const string REGISTERING_TEXT = "Registering the match and its stake…";

    /// <summary>Game seconds the master waits for the room server's pair ticket before registering without it.</summary>
    public const double PAIR_TICKET_WAIT = 3;

    public SceneObject? m_checkingPopup;
    public SceneObject? m_failedResulltPopup;
    public Label? m_failedReasonText;
    public Label? m_checkingText;
    public Button? m_BtnRetry;
    public Button? m_BtnGetToken;

    private HandleResultListener? m_listener;
    private Sequence? m_waiting;
    private bool m_busy;

    /// <summary>This match's registration key: Retry sends it again, so a lost reply finds the match it made.</summary>
    private string? m_requestId;

    /// <summary>A registration is on its way and has no answer yet.</summary>
    public bool IsBusy => m_busy;

    private HandleResultListener Listener => m_listener ??= HandleResultListener;

    private static MGUIHandler? Ui => MGNetWorkClassCaller.I?.m_uiHandler;

    /// <summary>The opponent has left the room: nothing may be published any more.</summary>
    private static bool OpponentGone => MGNetWorkClassCaller.I?.m_nwManager is { OpponentGoneHandled: true };

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_BtnRetry?.OnClick.AddListener(OnRetryButtonClicked);
        m_BtnGetToken?.OnClick.AddListener(GetWGPTokenButtonClicked);
        AddCloseListener(ExitThroughController);
    }

    public override void Show()
    {
        base.Show();
        StopSequence(m_waiting);
        m_requestId = null;
        SetChecking(WAITING_TEXT);
        m_waiting = StartSequence(WaitingForOtherPlayer());
    }

    /// <summary>Once per frame, until both player entities exist (with their user ids); no time limit.</summary>
    public IEnumerator WaitingForOtherPlayer()
    {
        while (true)
        {
            if (OpponentGone)
            {
                yield break;
            }

            var registry = MGNWGameManager.I;
            if (registry is { LocalPlayer: { } local, OppPlayer: { } opp }
                && local.WGPUserInfo.UserID.Length > 0 && opp.WGPUserInfo.UserID.Length > 0)
            {
                break;
            }

            yield return Wait.NextFrame;
        }

        // The room server sends its ticket with the first kicker's draw, in one message, when the room fills:
        // a draw without a ticket means none is coming (a server without the platform link).
        var deadline = Device.Time.Time + PAIR_TICKET_WAIT;
        while (MultiplayerService.IsInRoom() && !MultiplayerService.TryGetRoomProperty(MGNetworkManagerBase.PAIR_TICKET_KEY, out _)
            && !MultiplayerService.TryGetRoomProperty(PenaltyGameSyncManager.FIRST_KICKER_KEY, out _)
            && Device.Time.Time < deadline && !OpponentGone)
        {
            yield return Wait.NextFrame;
        }

        if (!OpponentGone)
        {
            SetUpMatch();
        }
    }

    /// <summary>Registers the match; the local (master) player is player 1.</summary>
    public void SetUpMatch()
    {
        var registry = MGNWGameManager.I;
        if (registry is not { LocalPlayer: { } local, OppPlayer: { } opp })
        {
            return;
        }

        registry.MatchID = string.Empty;
        m_busy = true;
        var handler = WGPHandler.Instance;
        handler.m_handleResultListener = Listener;
        handler.UserPlaygame(
            GameConfig.GAMETYPE_ID,
            MultiplayerService.GetRoomName(),
            local.WGPUserInfo.UserID,
            opp.WGPUserInfo.UserID,
            GameConfig.TOKEN_PER_MATCH,
            m_requestId ??= Device.Random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture) + Device.Random.Range(0, int.MaxValue).ToString("x8", CultureInfo.InvariantCulture),
            MultiplayerService.TryGetRoomProperty(MGNetworkManagerBase.PAIR_TICKET_KEY, out var ticket) ? ticket as string : null);
        SetChecking(REGISTERING_TEXT);
    }

    public void HandleResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode != API.Playgame)
        {
            return;
        }

        StakePanels.Release(Listener);
        m_busy = false;
        Log.Info(nameof(PopupSetupToken), "setup token json respone: " + ReplyRedactor.Redact(jsonResult));
        string reason;
        if (success)
        {
            var record = new WGPMatchInfo();
            if (record.GetMatchInfoFromJsonServer(jsonResult, out var err) && err.Length == 0)
            {
                Registered(record);
                return;
            }

            reason = err;
        }
        else
        {
            Log.Info(nameof(PopupSetupToken), NETWORK_ERROR);
            reason = NETWORK_ERROR;
        }

        // The match id stays empty: nothing is published to the other device.
        StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, reason);
    }

    public void OnRetryButtonClicked()
    {
        if (OpponentGone)
        {
            Hide();
            return;
        }

        SetUpMatch();
    }

    public void GetWGPTokenButtonClicked() => StakePanels.RequestFreeTokens();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        StakePanels.Release(Listener);
        m_BtnRetry?.OnClick.RemoveAllListeners();
        m_BtnGetToken?.OnClick.RemoveAllListeners();
    }

    private void Registered(WGPMatchInfo record)
    {
        var registry = MGNWGameManager.I;
        registry.MatchID = record.MatchID;
        WGPStorage.Instance.AddPendingMatch(record);
        var ui = Ui;
        ui?.m_popupTransferToken?.Track(record);
        Hide();

        // Both stakes are held now: when either player has left meanwhile, both come back at once.
        if (OpponentGone || ui is { IsExiting: true })
        {
            Log.Info(nameof(PopupSetupToken), "a player left before the match was registered; settling it without a winner");
            ui?.m_popupTransferToken?.EndGame(WGPMatchInfo.NONE);
            return;
        }

        MGNetWorkClassCaller.I?.m_nwRoomTimer?.MasterSetMatchID(record.MatchID);
        ui?.popupReady?.Show();
        ui?.popupNotFound?.Hide();
        ui?.popupConnecting?.Hide();
    }

    private void SetChecking(string text)
    {
        if (m_checkingText is not null)
        {
            m_checkingText.Text = text;
        }

        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
    }
}
