using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// Play's balance check: asks the game server for the signed-in player's balance and lets matchmaking
/// start only when it covers the stake; otherwise the failed sub-panel gives the reason.
/// </summary>
public sealed partial class PopupCheckBalance : BasePopup
{
    public const string NOT_ENOUGH = "Not enough ORV token to play!";
    public const string NETWORK_ERROR = "Network error";

    /// <summary>The sub-panel shown while the balance is asked for.</summary>
    [Required]
    public SceneObject m_checkingPopup = null!;
    /// <summary>The sub-panel shown when the check failed or the balance is short.</summary>
    [Required]
    public SceneObject m_failedResulltPopup = null!;
    /// <summary>Why the check failed, in the failed sub-panel.</summary>
    [Required]
    public Label m_failedReasonText = null!;
    /// <summary>Asks for the balance again.</summary>
    [Required]
    public Button m_BtnRetry = null!;
    /// <summary>Asks the platform for free tokens.</summary>
    [Required]
    public Button m_BtnGetToken = null!;
    public FAILED m_reason = FAILED.NONE;

    private HandleResultListener? m_listener;

    /// <summary>What a balance that covers the stake goes on to, once; none: the search for a random opponent.</summary>
    public Action? m_afterCheck;
    private MGUIHandler _ui = null!;

    private HandleResultListener Listener => m_listener ??= HandleResultListener;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        _ui = Require(MGUIHandler.Current, "controller");
        m_BtnRetry.OnClick.AddListener(CheckBalance);
        m_BtnGetToken.OnClick.AddListener(GetWGPTokenButtonClicked);
    }

    public override void Show()
    {
        base.Show();

        // Matches still waiting for the platform are asked about once more before a new one is staked.
        StakeFlow.Instance.SettleNow();
        CheckBalance();
    }

    /// <summary>Asks for the balance again (Show, and Retry of the failed sub-panel).</summary>
    public void CheckBalance()
    {
        // Nobody to ask for: say so plainly rather than pass on the refusal of an empty id.
        if (WGPOrvoWalletUser.m_id.Length == 0)
        {
            m_reason = FAILED.NETWORK;
            StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, WGPHandler.NOT_SIGNED_IN);
            return;
        }

        var handler = WGPHandler.Instance;
        handler.m_handleResultListener = Listener;
        handler.UserGetBalance(WGPOrvoWalletUser.m_id);
        StakePanels.ShowChecking(m_checkingPopup, m_failedResulltPopup);
    }

    public void HandleResultListener(API apiMode, bool success, string jsonResult)
    {
        // A reply meant for another caller leaves the slot to its owner.
        if (apiMode != API.GetBalance)
        {
            return;
        }

        StakePanels.Release(Listener);
        Log.Info(nameof(PopupCheckBalance), "Check balance json respone: " + ReplyRedactor.Redact(jsonResult));

        // Closed meanwhile: the player gave up on this match.
        if (!IsShowing)
        {
            return;
        }

        m_reason = FAILED.NONE;
        string reason;
        if (success)
        {
            var balance = WGPHandler.GetBalanceFloat(jsonResult, out var err);
            if (balance >= 0)
            {
                // The menu shows the balance the server just gave.
                WGPOrvoWalletUser.m_balance = balance;
            }

            if (balance >= GameConfig.TOKEN_PER_MATCH)
            {
                StakeFlow.Instance.Checked();
                Hide();
                var then = m_afterCheck ?? _ui.ShowWaitingPopup;
                m_afterCheck = null;
                then();
                return;
            }

            if (balance < 0)
            {
                m_reason = FAILED.NETWORK;
                reason = err;
            }
            else
            {
                m_reason = FAILED.NOT_ENOUGH_COIN;
                reason = NOT_ENOUGH;
            }
        }
        else
        {
            // Which server, which address, and whether it was not reachable or timed out.
            m_reason = FAILED.NETWORK;
            reason = PlayerNotice.Describe(API.GetBalance, success, jsonResult)?.Text ?? NETWORK_ERROR;
            Log.Info(nameof(PopupCheckBalance), reason);
        }

        StakePanels.ShowFailed(m_checkingPopup, m_failedResulltPopup, m_failedReasonText, reason);
    }

    /// <summary>Free tokens for the signed-in player; the reply is not awaited, Retry checks again.</summary>
    public void GetWGPTokenButtonClicked() => StakePanels.RequestFreeTokens();

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        StakePanels.Release(Listener);
        m_BtnRetry.OnClick.RemoveAllListeners();
        m_BtnGetToken.OnClick.RemoveAllListeners();
    }
}
