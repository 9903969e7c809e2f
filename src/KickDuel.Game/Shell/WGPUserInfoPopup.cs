using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// The account popup of the match screen: reads the profile when it opens and shows the user, the
/// in-game balance and, when the server gives them, the chain balances; offers free tokens, and signs
/// out. A failed read shows its reason with Retry.
/// </summary>
public sealed partial class WGPUserInfoPopup : BasePopup
{
    public const string GETTING_INFO = "Getting information ...";
    public const string GETTING_TOKEN = "Getting free ORV token ...";
    public const string NOT_AVAILABLE = "Feature not available yet!";
    public const string NETWORK_ERROR = "Network error";
    public const float NOTICE_SECONDS = 1.5f;

    [Required]

    /// <summary>The sub-panel shown while the profile or free tokens are asked for.</summary>
    public SceneObject m_checkingPopup = null!;
    /// <summary>The sub-panel shown when the profile could not be read.</summary>
    [Required]
    public SceneObject m_failedResulltPopup = null!;
    /// <summary>The information panel, shown once the profile came.</summary>
    [Required]
    public SceneObject m_userInfoPopup = null!;
    /// <summary>Why the profile could not be read.</summary>
    [Required]
    public Label m_failedReasonText = null!;
    /// <summary>The status line of the checking sub-panel.</summary>
    [Required]
    public Label m_statusText = null!;

    /// <summary>The failure sub-panel's buttons.</summary>
    [Required]
    public Button m_retryButton = null!;
    /// <summary>Closes the popup from the failed sub-panel.</summary>
    [Required]
    public Button m_failedCloseButton = null!;

    /// <summary>The match history the information panel's history button opens.</summary>
    public WGPHistoryPopup? m_historyPopup;

    private Action? m_onExit;
    private Action? m_onHistory;
    private Action? m_onDeposit;
    private Action? m_onFreeToken;
    private Action? m_onWithdraw;
    private Action? m_onSignOut;

    public WGPUserInfoPopup()
    {
        m_overlay = true;
    }

    private static WGPHandler Api => WGPHandler.Instance;

    private PopupWGPUserInfo? Info => m_userInfoPopup.GetBehaviour<PopupWGPUserInfo>();

    public override void OnCreated()
    {
        base.OnCreated();
        m_onExit = OnExitButtonClicked;
        m_onDeposit = Deposit;
        m_onFreeToken = GetFreeToken;
        m_onWithdraw = WithDraw;
        m_onSignOut = SignOut;
        m_onHistory = ShowHistory;
        m_retryButton.OnClick.AddListener(OnRetryButtonClick);
        m_failedCloseButton.OnClick.AddListener(OnExitButtonClicked);
    }

    public override void OnFirstRun()
    {
    }

    public override void Show()
    {
        base.Show();
        Api.m_handleResultListener = HandleResultListener;
        Api.GetUserProfile();
        ShowPart(waiting: true, failed: false, info: false);
        SetStatus(GETTING_INFO);
    }

    public override void Hide()
    {
        base.Hide();
        if (WGPHandler.Instance.m_handleResultListener?.Target == this)
        {
            Api.m_handleResultListener = null;
        }

        ConnectButtons(false);
    }

    public void HandleResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode is not (API.Faucet or API.GetUserInfo))
        {
            return; // another caller's reply: the slot stays as it is
        }

        Api.m_handleResultListener = null;
        Log.Info(nameof(WGPUserInfoPopup), "user info popup json respone: " + ReplyRedactor.Redact(apiMode, jsonResult));
        if (apiMode == API.Faucet)
        {
            OnFaucetReply(success, jsonResult);
        }
        else
        {
            OnUserInfoReply(success, jsonResult);
        }
    }

    public void OnRetryButtonClick()
    {
        Api.m_handleResultListener = HandleResultListener;
        Api.GetUserInfo(WGPOrvoWalletUser.m_id);
        ShowPart(waiting: true, failed: false, info: false);
        SetStatus(GETTING_INFO);
    }

    public void OnExitButtonClicked() => Hide();

    public void GetFreeToken()
    {
        m_balanceBeforeFaucet = WGPOrvoWalletUser.m_balance;
        Api.m_handleResultListener = HandleResultListener;
        Api.UserFaucet(WGPOrvoWalletUser.m_id);
        SetStatus(GETTING_TOKEN);
        m_checkingPopup.SetActive(true);
    }

    /// <summary>Opens the match history over this popup; closing it comes back here.</summary>
    public void ShowHistory() => m_historyPopup?.Show();

    public void WithDraw() => Notice(NOT_AVAILABLE);

    public void Deposit() => Notice(NOT_AVAILABLE);

    /// <summary>Fills the information panel from the signed-in user.</summary>
    public void UpdateInfo()
    {
        if (Info is not { } info)
        {
            return;
        }

        info.userName = WGPOrvoWalletUser.m_userName;
        info.userAddress = WGPOrvoWalletUser.m_address;
        info.userIngameBalance = WGPOrvoWalletUser.m_balance.ToString(CultureInfo.InvariantCulture);
        info.userORVBlance = WGPOrvoWalletUser.m_bc_orv;
        info.userETHBalance = WGPOrvoWalletUser.m_bc_eth;
        info.UpdateInfo();
    }

    private void ShowPart(bool waiting, bool failed, bool info)
    {
        m_checkingPopup.SetActive(waiting);
        m_failedResulltPopup.SetActive(failed);
        m_userInfoPopup.SetActive(info);
    }

    private void SetStatus(string text)
    {
        m_statusText.Text = text;
    }

    private static void Notice(string text) => MGInformUI.I?.ShowText(text, NOTICE_SECONDS, false);
}
