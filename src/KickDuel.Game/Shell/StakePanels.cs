using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>The face the three stake popups share: a checking sub-panel, a failed one with its reason, free tokens.</summary>
public static class StakePanels
{
    public const string FREE_TOKENS_ASKED = "Asking for free tokens…";
    public const string TOKENS_ADDED = "+{0} tokens";
    public const string TOKENS_BALANCE = "Free tokens added: balance {0}";
    public const float RESULT_SECONDS = 3f;

    public static void ShowChecking(SceneObject checking, SceneObject failed)
    {
        failed.SetActive(false);
        checking.SetActive(true);
    }

    public static void ShowFailed(SceneObject checking, SceneObject failed, Label reasonText, string reason)
    {
        reasonText.Text = reason;
        checking.SetActive(false);
        failed.SetActive(true);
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
    /// Free tokens for the signed-in player. The slot's listener stays as it is (the popup stays as it
    /// is); the request's own receiver shows what came of it: the tokens gained, or why not, with Retry
    /// where it can help.
    /// </summary>
    public static void RequestFreeTokens()
    {
        var before = WGPOrvoWalletUser.m_balance;
        WGPHandler.Instance.UserFaucet(WGPOrvoWalletUser.m_id, (api, success, json) => ShowFaucetOutcome(before, success, json, RequestFreeTokens));
        MGInformUI.I?.ShowText(FREE_TOKENS_ASKED, 2f, false);
    }

    /// <summary>
    /// A faucet reply as the player sees it: "+100 tokens" and the user's new balance, or a notice that
    /// stays with the platform's refusal or the cause of the failure. True when tokens were paid.
    /// </summary>
    public static bool ShowFaucetOutcome(float before, bool success, string jsonResult, Action? retry)
    {
        if (PlayerNotice.Describe(API.Faucet, success, jsonResult) is { } failed)
        {
            PopupPlayerNotice.Post(failed, retry);
            return false;
        }

        if (!WGPOrvoWalletUser.GetUser(jsonResult, out var err, false))
        {
            PopupPlayerNotice.Post(new PlayerNotice(PlayerNotice.NO_TOKENS, err, false));
            return false;
        }

        MGInformUI.I?.ShowText(TokensText(before, WGPOrvoWalletUser.m_balance), RESULT_SECONDS, false);
        return true;
    }

    /// <summary>The gain when the balance before is known, else the new balance.</summary>
    public static string TokensText(float before, float after)
    {
        var gained = after - before;
        return before >= 0 && gained > 0
            ? string.Format(CultureInfo.InvariantCulture, TOKENS_ADDED, gained)
            : string.Format(CultureInfo.InvariantCulture, TOKENS_BALANCE, after);
    }
}
