using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.StakeClient;

/// <summary>The face the three stake popups share: a checking sub-panel, a failed one with its reason, free tokens.</summary>
public static class StakePanels
{
    public const string FREE_TOKENS_ASKED = "Free tokens asked for: try again in a moment";

    public static void ShowChecking(SceneObject? checking, SceneObject? failed)
    {
        failed?.SetActive(false);
        checking?.SetActive(true);
    }

    public static void ShowFailed(SceneObject? checking, SceneObject? failed, Label? reasonText, string reason)
    {
        if (reasonText is not null)
        {
            reasonText.Text = reason;
        }

        checking?.SetActive(false);
        failed?.SetActive(true);
    }

    /// <summary>Empties the game server's listener slot when it still holds this listener, never another caller's.</summary>
    public static void Release(HandleResultListener listener)
    {
        var handler = WGPHandler.Instance;
        if (handler.m_handleResultListener == listener)
        {
            handler.m_handleResultListener = null;
        }
    }

    /// <summary>
    /// Free tokens for the signed-in player. No listener is installed: the reply goes to whoever holds
    /// the slot, and the popup stays as it is.
    /// </summary>
    public static void RequestFreeTokens()
    {
        WGPHandler.Instance.UserFaucet(WGPOrvoWalletUser.m_id);
        MGInformUI.I?.ShowText(FREE_TOKENS_ASKED, 2f, false);
    }
}
