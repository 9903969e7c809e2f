using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

public sealed partial class DeepLinkLogin
{
    /// <summary>
    /// The code of a link: the text between its first and second "=". Empty when there is none or
    /// when it holds anything but letters, digits, "_" and "-" (such a text is no code of ours).
    /// </summary>
    public static string ParseToken(string? link)
    {
        if (string.IsNullOrEmpty(link))
        {
            return string.Empty;
        }

        var pieces = link.Split('=');
        if (pieces.Length < 2)
        {
            return string.Empty;
        }

        var token = pieces[1];
        foreach (var c in token)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
            {
                return string.Empty;
            }
        }

        return token;
    }

    /// <summary>The link through which the game was opened; accepted only while a login waits for it.</summary>
    public void OnCallbackDeepLink(string? result)
    {
        if (string.IsNullOrEmpty(result))
        {
            Notice(CALLBACK_FAILED);
            ShowWaiting(false, null);
            return;
        }

        if (!result.StartsWith(androidDeepLinkCallback, StringComparison.Ordinal))
        {
            Log.Info(nameof(DeepLinkLogin), "a link that is not the game's was ignored");
            return;
        }

        var verifier = m_codeVerifier;
        if (verifier is null)
        {
            // Somebody else's code, or a stale one: this window did not ask for it.
            Log.Info(nameof(DeepLinkLogin), "a link arrived while no login was pending; ignored");
            Notice(NO_LOGIN_PENDING);
            return;
        }

        if (waitingCanvas is { ActiveSelf: true })
        {
            // Another sign-in holds the client's one listener slot; this link would take it over.
            Log.Info(nameof(DeepLinkLogin), "a link arrived while another sign-in was in flight; ignored");
            Notice(BUSY);
            return;
        }

        Log.Info(nameof(DeepLinkLogin), "OnCallbackDeepLink platform server token: ");
        var token = ParseToken(result);
        Log.Info(nameof(DeepLinkLogin), "wallet server token: ");
        if (token.Length == 0)
        {
            Notice(TOKEN_FAILED);
            ShowWaiting(false, null);
            return;
        }

        // The key goes with this one code; a second link must start over.
        m_codeVerifier = null;
        Notice(LOGINING);
        ShowWaiting(true, "Signing in ...");
        Listen(DeepLinkLoginHandleResultListener);
        Api.LoginByToken(token, verifier);
    }

    public void DeepLinkLoginHandleResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode != API.Login)
        {
            return;
        }

        ShowWaiting(false, null);
        Log.Info(nameof(DeepLinkLogin), "DeepLinkLoginHandleResultListener: ");
        ClearListener();
        if (!success)
        {
            Log.Info(nameof(DeepLinkLogin), NETWORK_ERROR);
            Notice(NETWORK_ERROR);
            return;
        }

        var root = JsonHelper.Parse(jsonResult);
        var error = JsonHelper.Member(root, "error");
        var data = JsonHelper.Member(root, "data");
        var token = JsonHelper.AsText(data);
        if (error is not null && JsonHelper.ToJsonText(error) == "false" && data is not null && token.Length > 0)
        {
            GameConfig.GAMESERVER_TOKEN = token;
            Log.Info(nameof(DeepLinkLogin), "game server token: ");
            m_profileFailures = 0;
            GetUserProfile();
            return;
        }

        Notice(JsonHelper.HasMember(root, "data") ? JsonHelper.ToJsonText(data) : "Not found data");
    }

    /// <summary>The device registration's reply ("status", "data", "message"); no flow of the game sends it.</summary>
    public void DeepLinkHandleResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode != API.UpdateDeviceLogin)
        {
            return;
        }

        ShowWaiting(false, null);
        Log.Info(nameof(DeepLinkLogin), ReplyRedactor.Redact(apiMode, jsonResult));
        if (success)
        {
            var root = JsonHelper.Parse(jsonResult);
            if (JsonHelper.HasMember(root, "data"))
            {
                Log.Info(nameof(DeepLinkLogin), "OpenDeepLink");
                OpenDeepLink();
                ClearListener();
                return;
            }

            Notice(JsonHelper.ToJsonText(JsonHelper.Member(root, "message")));
        }
        else
        {
            Log.Info(nameof(DeepLinkLogin), NETWORK_ERROR);
            Notice(NETWORK_ERROR);
        }

        ShowWaiting(false, null);
        ClearListener();
    }
}
