using System.Collections;
using System.Globalization;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Sequences;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

public sealed partial class DeepLinkLogin
{
    /// <summary>The wait before the next profile attempt after <paramref name="failures"/> network failures in a row.</summary>
    public static double RetryDelay(int failures)
    {
        var delay = RETRY_FIRST_SECONDS;
        for (var i = 1; i < failures && delay < RETRY_MAX_SECONDS; i++)
        {
            delay *= 2;
        }

        return Math.Min(delay, RETRY_MAX_SECONDS);
    }

    /// <summary>Asks for the signed-in user's profile with the server token.</summary>
    public void GetUserProfile()
    {
        ShowWaiting(true, "Reading your profile ...", cancellable: m_profileFailures > 0);
        Listen(HandleUserProfileResultListener);
        Api.GetUserProfile();
    }

    public void HandleUserProfileResultListener(API apiMode, bool success, string jsonResult)
    {
        if (apiMode != API.GetUserInfo)
        {
            return;
        }

        ShowWaiting(false, null);
        Log.Info(nameof(DeepLinkLogin), "HandleUserProfileResultListener: " + ReplyRedactor.Redact(apiMode, jsonResult));
        ClearListener();
        if (!success)
        {
            // The server was not reached: try again, waiting longer each time, never hammering it.
            Log.Info(nameof(DeepLinkLogin), NETWORK_ERROR);
            Log.Info(nameof(DeepLinkLogin), "GetAgain");
            m_profileFailures++;
            var delay = RetryDelay(m_profileFailures);
            ShowWaiting(true, string.Create(CultureInfo.InvariantCulture, $"Network error, trying again in {delay:0.#} s ..."), cancellable: true);
            StopSequence(m_retry);
            m_retry = StartSequence(RetryProfile(delay));
            return;
        }

        if (WGPOrvoWalletUser.GetUser(jsonResult, out var err, false))
        {
            m_profileFailures = 0;
            WGPOrvoWalletUser.Save();
            if (m_onSignedIn is { } next)
            {
                next();
            }
            else
            {
                Device.Screens.Load(GameScreens.IngameScene);
            }

            return;
        }

        // Refused: another attempt would get the same answer. The token is of no use now.
        m_profileFailures = 0;
        GameConfig.GAMESERVER_TOKEN = null;
        Log.Info(nameof(DeepLinkLogin), err);
        Notice(err);
    }

    /// <summary>Gives up on the profile: back to the idle panel, signed out.</summary>
    public void CancelRetry()
    {
        StopSequence(m_retry);
        m_retry = null;
        m_profileFailures = 0;
        ClearListenerIfMine();
        GameConfig.GAMESERVER_TOKEN = null;
        ShowWaiting(false, null);
    }

    private IEnumerator RetryProfile(double delay)
    {
        yield return Wait.Seconds(delay);
        m_retry = null;
        GetUserProfile();
    }
}
