/*
 * Handles the account popup's two kinds of reply, which HandleResultListener passes on after it
 * has emptied the listener slot. A profile reply swaps the waiting part for the information panel
 * with its buttons connected, or for the failure part with a reason. A faucet reply leaves the
 * information panel up and refreshes it only when ShowFaucetOutcome returns true.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class WGPUserInfoPopup
{
    // The balance when the faucet was asked, so its reply can say how much it paid.
    private float m_balanceBeforeFaucet = -1;

    private void OnFaucetReply(bool success, string jsonResult)
    {
        if (!success)
        {
            Log.Info(nameof(WGPUserInfoPopup), NETWORK_ERROR);
        }

        if (StakePanels.ShowFaucetOutcome(m_balanceBeforeFaucet, success, jsonResult, GetFreeToken))
        {
            UpdateInfo();
        }

        // GetFreeToken laid the checking part over the information panel, so hiding it on success
        // and failure alike uncovers that panel again.
        m_checkingPopup.SetActive(false);
        m_failedResulltPopup.SetActive(false);
    }

    private void OnUserInfoReply(bool success, string jsonResult)
    {
        // Survives only when success is false, as the && then skips GetUser; otherwise GetUser's
        // out value replaces it.
        var err = NETWORK_ERROR;
        if (success && WGPOrvoWalletUser.GetUser(jsonResult, out err, false))
        {
            ShowPart(waiting: false, failed: false, info: true);
            ConnectButtons(true);
            UpdateInfo();
            return;
        }

        if (!success)
        {
            Log.Info(nameof(WGPUserInfoPopup), NETWORK_ERROR);
        }

        m_failedReasonText.Text = err;

        ShowPart(waiting: false, failed: true, info: false);
    }

    /// <summary>Connects (or disconnects) the information panel's six buttons to this popup, never twice.</summary>
    private void ConnectButtons(bool connect)
    {
        if (Info is not { } info)
        {
            return;
        }

        Wire(info.m_closeButton, m_onExit, connect);
        Wire(info.m_depositButton, m_onDeposit, connect);
        Wire(info.m_getFreeWGPToken, m_onFreeToken, connect);
        Wire(info.m_withdrawButton, m_onWithdraw, connect);
        Wire(info.m_signOut, m_onSignOut, connect);
        Wire(info.m_historyButton, m_onHistory, connect);
    }

    private static void Wire(Engine.Ui.Button? button, Action? action, bool connect)
    {
        if (button is null || action is null)
        {
            return;
        }

        // Removing first keeps one listener when a second profile reply connects again without a
        // Hide between.
        button.OnClick.RemoveListener(action);
        if (connect)
        {
            button.OnClick.AddListener(action);
        }
    }
}
