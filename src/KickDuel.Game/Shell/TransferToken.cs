using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// The settlement of a staked match as the player sees it: asks the stake flow to report the winner and
/// shows the report until the platform has settled it. A failure shows its reason with Retry (the flow
/// also asks again by itself, with back-off, for as long as the game runs); the winner never changes.
/// </summary>
public sealed partial class TransferToken : BasePopup
{
    public const string NETWORK_ERROR = "Network error";
    public const string RETRYING = " — trying again";

    /// <summary>The sub-panel shown while the report is on its way.</summary>
    [Required]
    public SceneObject m_checkingPopup = null!;
    /// <summary>The sub-panel shown when the report failed.</summary>
    [Required]
    public SceneObject m_failedResulltPopup = null!;
    /// <summary>Why the report failed, in the failed sub-panel.</summary>
    [Required]
    public Label m_failedReasonText = null!;
    /// <summary>Sends the report again at once.</summary>
    [Required]
    public Button m_BtnRetry = null!;
    /// <summary>Asks the platform for free tokens.</summary>
    [Required]
    public Button m_BtnGetToken = null!;
    public string m_winner = WGPMatchInfo.NONE;

    /// <summary>
    /// Plays a modified client that names its own player the winner whatever the result (the simulation's
    /// misreport): the room's referee, not the players' reports, must decide a refereed match.
    /// </summary>
    public bool m_claimsEveryWin;

    private Action? m_onChanged;
    private MGUIHandler _ui = null!;

    private static StakeFlow Flow => StakeFlow.Instance;

    /// <summary>A report is on its way and has no answer yet.</summary>
    public bool IsBusy => Flow.Step == StakeStep.Reported && Flow.IsBusy;

    /// <summary>The record of the current match as it was registered (the master) or published (the other device).</summary>
    public WGPMatchInfo? MatchRecord => Flow.Current is { Step: >= StakeStep.Registered } record ? record : null;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        m_BtnRetry.OnClick.AddListener(OnRetryButtonClicked);
        m_BtnGetToken.OnClick.AddListener(GetWGPTokenButtonClicked);
        m_onChanged = OnFlowChanged;
        Flow.Changed += m_onChanged;
    }

    /// <summary>
    /// Reports the winner of the current match; without a registered match there is nothing to settle, and
    /// once a winner is decided (a concession included) another one is refused.
    /// </summary>
    public void EndGame(string winner)
    {
        if (string.IsNullOrEmpty(MGNWGameManager.I.MatchID) || MatchRecord is null || !Flow.Report(winner))
        {
            return;
        }

        m_winner = Flow.Current!.Winner;
        if (Flow.Current.Step >= StakeStep.Settled)
        {
            return;
        }

        Show();
        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
    }

    private void OnFlowChanged()
    {
        if (Flow.Current is not { Step: >= StakeStep.Reported } record)
        {
            return;
        }

        if (record.Step >= StakeStep.Settled)
        {
            Settled(record);
            return;
        }

        if (!IsShowing)
        {
            return;
        }

        if (Flow.ReportTaken)
        {
            // The platform has this device's word; the rest (the other report, the room's result) is
            // awaited in the background, and the menu says so until it is settled.
            ClearMatchId(record);
            Hide();
        }
        else if (Flow.LastError.Length > 0)
        {
            Log.Info(nameof(TransferToken), "the report of match " + record.MatchID + " failed: " + Flow.LastError);
            StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, Flow.LastErrorIsFinal ? Flow.LastError : Flow.LastError + RETRYING);
        }
        else
        {
            StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
        }
    }

    /// <summary>
    /// A settled record says where the stake went: the result popup shows that, whatever this device
    /// concluded (a lost connection, a both-sided drop).
    /// </summary>
    private void Settled(WGPMatchInfo record)
    {
        var settled = Flow.SettledWinner;
        if (record.Step == StakeStep.Settled)
        {
            _ui.popupResult.ShowSettlement(
                settled == WGPMatchInfo.NONE ? MatchResult.Draw : settled == LocalUserId() ? MatchResult.Win : MatchResult.Lose);
        }
        else
        {
            _ui.popupResult.ShowSettlement(MatchResult.Draw);
        }

        ClearMatchId(record);
        Hide();
    }

    /// <summary>This screen has nothing more to do for the match.</summary>
    private static void ClearMatchId(WGPMatchInfo record)
    {
        var registry = MGNWGameManager.I;
        if (registry.MatchID == record.MatchID)
        {
            registry.MatchID = string.Empty;
        }
    }

    public void OnRetryButtonClicked()
    {
        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
        Flow.RetryNow();
    }

    public void GetWGPTokenButtonClicked() => StakePanels.RequestFreeTokens();

    /// <summary>This device's player in the match record (see <see cref="StakeFlow.LocalUserId"/>).</summary>
    public string LocalUserId() => Flow.LocalUserId();

    /// <summary>The other player of the match record, else the opponent's entity.</summary>
    public string OpponentUserId() => Flow.OpponentUserId();

    /// <summary>The winner to report for this device's result: its player, the opponent, or "null" for a draw.</summary>
    public string WinnerFor(MatchResult result) => m_claimsEveryWin ? LocalUserId() : result switch
    {
        MatchResult.Lose => OpponentUserId(),
        MatchResult.Draw => WGPMatchInfo.NONE,
        _ => LocalUserId(),
    };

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
}
