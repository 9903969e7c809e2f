using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

public sealed partial class WGPLoginHandler
{
    public const string ACCESS_TOKEN = "accessToken";

    /// <summary>The replies of the password login and sign-up and of the pending-match requests.</summary>
    public void HandleResultListener(API apiMode, bool success, string jsonResult)
    {
        switch (apiMode)
        {
            case API.Signup or API.Login:
                if (!m_requestInFlight)
                {
                    return; // not a request of this screen's panels
                }

                ShowWaiting(false, null);
                m_requestInFlight = false;
                OnLoginReply(apiMode, success, jsonResult);
                m_waiting = false;
                break;
            case API.GetGameInfo:
                OnMatchInfoReply(success, jsonResult);
                m_waiting = false;
                break;
            case API.Endgame:
                OnEndGameReply(success, jsonResult);
                m_waiting = false;
                break;
            default:
                m_waiting = false;
                break;
        }
    }

    /// <summary>The server token a password login or sign-up carries in "data"; empty when there is none.</summary>
    public static string ReadAccessToken(string jsonResult) =>
        JsonHelper.MemberText(JsonHelper.Member(JsonHelper.Parse(jsonResult), "data"), ACCESS_TOKEN);

    /// <summary>
    /// Every kind of sign-in ends here: the room nickname, then the matches an earlier run left open,
    /// then the match screen.
    /// </summary>
    public void OnSignedIn()
    {
        MultiplayerService.SetLocalNickName(WGPOrvoWalletUser.GetNetUserName());
        if (HasOwnPendingMatch())
        {
            HandlePendingMatch();
            return;
        }

        LoadMatchScreen();
    }

    private void OnLoginReply(API api, bool success, string jsonResult)
    {
        // Stays until dismissed and names the platform's address and the cause; Retry sends the same sign-in.
        if (PlayerNotice.Describe(api, success, jsonResult) is { } failed)
        {
            Log.Info(nameof(WGPLoginHandler), success ? "sign-in refused" : NETWORK_ERROR);
            PopupPlayerNotice.Post(failed, () => RetrySignIn(api));
            return;
        }

        if (!WGPOrvoWalletUser.GetUser(jsonResult, out var err, false))
        {
            Notice(err);
            Log.Info(nameof(WGPLoginHandler), err);
            return;
        }

        WGPOrvoWalletUser.m_userPassword = m_password;
        m_password = string.Empty;
        m_loginCanvas.ClearPasswords();
        m_signUpCanvas.ClearPasswords();
        var token = ReadAccessToken(jsonResult);
        GameConfig.GAMESERVER_TOKEN = token.Length > 0 ? token : null;
        WGPOrvoWalletUser.Save();
        OnSignedIn();
    }

    private void LoadMatchScreen()
    {
        if (SoundManager.Instance is { } sound)
        {
            sound.StopBgMusic();
            if (sfxloginSuccess is not null)
            {
                sound.PlayOneShot(sfxloginSuccess);
            }
        }

        Device.Screens.Load(GameScreens.IngameScene);
    }
}
