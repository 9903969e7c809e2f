using System.Collections;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Shell;

/// <summary>
/// The master's stake step once the room is full: asks the stake flow to register the match with the
/// room's pairing ticket, then publishes the match id to the other device ("#id") and shows the ready
/// popup. A refusal shows its reason with Retry and Close (Close leaves, so the other device learns of it);
/// a lost reply is asked again by the flow under the same registration key until it is answered.
/// </summary>
public sealed partial class PopupSetupToken : BasePopup
{
    public const string NETWORK_ERROR = "Network error";
    public const string WAITING_TEXT = "Waiting for your opponent…";
    public const string REGISTERING_TEXT = "Registering the match and its stake…";
    public const string RETRYING = " — trying again";

    /// <summary>Game seconds the master waits for the room's pairing ticket before it registers without one.</summary>
    public const double TICKET_WAIT = 5;

    /// <summary>Once the room has drawn its first player it has issued its ticket, if it issues one: a short grace for its arrival.</summary>
    public const double TICKET_GRACE = 0.5;

    /// <summary>The sub-panel shown while waiting for the opponent and while registering.</summary>
    [Required]
    public SceneObject m_checkingPopup = null!;
    /// <summary>The sub-panel shown when the registration failed.</summary>
    [Required]
    public SceneObject m_failedResulltPopup = null!;
    /// <summary>Why the registration failed, in the failed sub-panel.</summary>
    [Required]
    public Label m_failedReasonText = null!;
    /// <summary>The status line of the checking sub-panel.</summary>
    [Required]
    public Label m_checkingText = null!;
    /// <summary>Registers again, or asks at once about the registration in flight.</summary>
    [Required]
    public Button m_BtnRetry = null!;
    /// <summary>Asks the platform for free tokens.</summary>
    [Required]
    public Button m_BtnGetToken = null!;

    private Sequence? m_waiting;
    private Action? m_onChanged;
    private bool m_registering;

    /// <summary>A registration is on its way and has no answer yet.</summary>
    public bool IsBusy => m_registering && Flow.Step == StakeStep.Registering;

    private static StakeFlow Flow => StakeFlow.Instance;

    private MGUIHandler _ui = null!;
    private MGNetworkRoomTimer _roomTimer = null!;

    /// <summary>The opponent has left the room: nothing may be published any more.</summary>
    // Read each time: a test screen may swap in its own connection manager after the screen is built.
    private static bool OpponentGone => MGNetWorkClassCaller.I?.m_nwManager is { OpponentGoneHandled: true };

    /// <summary>The platform stakes only players who checked their balance: after a rematch the opponent's check comes first.</summary>
    private static bool OpponentChecked => MGNetWorkClassCaller.I?.m_nwManager is not { } nw || nw.OpponentChecked;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        _roomTimer = Require(Require(MGNetWorkClassCaller.I, "locator").m_nwRoomTimer, "room clock");
        m_BtnRetry.OnClick.AddListener(OnRetryButtonClicked);
        m_BtnGetToken.OnClick.AddListener(GetWGPTokenButtonClicked);
        AddCloseListener(ExitThroughController);
        m_onChanged = OnFlowChanged;
        Flow.Changed += m_onChanged;
    }

    public override void Show()
    {
        base.Show();
        StopSequence(m_waiting);
        SetChecking(WAITING_TEXT);
        m_waiting = StartSequence(WaitingForOtherPlayer());
    }

    /// <summary>
    /// Once per frame, until both player entities exist (with their user ids) and the room has its pairing
    /// ticket (or a few seconds have passed without one); no time limit for the opponent.
    /// </summary>
    public IEnumerator WaitingForOtherPlayer()
    {
        double? readyAt = null;
        while (true)
        {
            if (OpponentGone)
            {
                yield break;
            }

            var registry = MGNWGameManager.I;
            if (registry is { LocalPlayer: { } local, OppPlayer: { } opp }
                && local.WGPUserInfo.UserID.Length > 0 && opp.WGPUserInfo.UserID.Length > 0
                && OpponentChecked)
            {
                readyAt ??= Time.Time;
                if (PairTicket() is not null || TicketNotComing(Time.Time - readyAt.Value))
                {
                    SetUpMatch();
                    yield break;
                }
            }

            yield return Wait.NextFrame;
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
        var ticket = PairTicket();
        if (ticket is null)
        {
            Log.Warning(nameof(PopupSetupToken), "the room gave no pairing ticket; registering without one");
        }

        m_registering = Flow.Register(local.WGPUserInfo.UserID, opp.WGPUserInfo.UserID, ticket);
        SetChecking(REGISTERING_TEXT);
    }

    private void OnFlowChanged()
    {
        if (!m_registering)
        {
            return;
        }

        // Registered also after the popup went (the opponent left meanwhile): both stakes must come back.
        if (Flow.Current is { Step: StakeStep.Registered } record)
        {
            m_registering = false;
            Registered(record);
        }
        else if (IsShowing && Flow.LastError.Length > 0)
        {
            // A refusal waits for Retry; a lost reply is asked again by itself, and Retry asks at once.
            var reason = Flow.LastErrorIsFinal ? Flow.LastError : Flow.LastError + RETRYING;
            Log.Info(nameof(PopupSetupToken), "registration failed: " + reason);
            StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, reason);
        }
    }

    public void OnRetryButtonClicked()
    {
        if (OpponentGone)
        {
            Hide();
            return;
        }

        if (Flow.Step == StakeStep.Registering)
        {
            SetChecking(REGISTERING_TEXT);
            Flow.RetryNow();
            return;
        }

        SetUpMatch();
    }

    public void GetWGPTokenButtonClicked() => StakePanels.RequestFreeTokens();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_onChanged is not null)
        {
            Flow.Changed -= m_onChanged;
        }

        m_BtnRetry.OnClick.RemoveAllListeners();
        m_BtnGetToken.OnClick.RemoveAllListeners();
    }

    /// <summary>A room that has drawn its first player without a ticket (a room server with no platform link), or no room.</summary>
    private static bool TicketNotComing(double waited) =>
        !MultiplayerService.IsInRoom()
        || waited >= TICKET_WAIT
        || (waited >= TICKET_GRACE && MultiplayerService.TryGetRoomProperty(RoomCore.FirstPlayerKey, out _));

    private static string? PairTicket() =>
        MultiplayerService.TryGetRoomProperty(MGNetworkManagerBase.PAIR_TICKET_KEY, out var value) && value is string { Length: > 0 } ticket ? ticket : null;

    private void Registered(WGPMatchInfo record)
    {
        var registry = MGNWGameManager.I;
        registry.MatchID = record.MatchID;
        var ui = _ui;
        Hide();

        // Both stakes are held now: when either player has left meanwhile, both come back at once.
        if (OpponentGone || ui.IsExiting)
        {
            Log.Info(nameof(PopupSetupToken), "a player left before the match was registered; settling it without a winner");
            ui.m_popupTransferToken.EndGame(WGPMatchInfo.NONE);
            return;
        }

        _roomTimer.MasterSetMatchID(record.MatchID);
        ui.popupReady.Show();
        ui.popupNotFound.Hide();
        ui.popupConnecting.Hide();
    }

    private void SetChecking(string text)
    {
        m_checkingText.Text = text;

        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
    }
}
