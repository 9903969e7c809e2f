using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The wallet login: opens the game server's login page in the browser with a fresh proof key, takes
/// the game's link that the page sends back, trades the one-time code in it for a server token, reads
/// the profile, saves the user and hands over to the sign-in step. A link counts only while this window
/// waits for one; its code is never logged or shown.
/// </summary>
public sealed partial class DeepLinkLogin : Behaviour
{
    public const string androidDeepLinkCallback = "kickduel://kickduel";
    public const string androidDeepLink = "platform://wallet";
    public const string WALLET_SCHEME = "platform";
    public const string LOGIN_PATH = "login";

    public const string CALLBACK_FAILED = "OnCallbackDeepLink Failed!";
    public const string TOKEN_FAILED = "Token Callback Login Failed!";
    public const string LOGINING = "Logining...";
    public const string NETWORK_ERROR = "Network error";
    public const string NO_LOGIN_PENDING = "No sign-in is waiting for this link";
    public const string BROWSER_FAILED = "Cannot open the login page";
    public const string CONTINUE_IN_BROWSER = "Continue in your browser";
    public const string BUSY = "Please wait for the sign-in under way";
    /// <summary>Long enough to read a sentence.</summary>
    public const float NOTICE_SECONDS = 4f;

    /// <summary>Waits between profile attempts after a network failure: doubling from the first, capped.</summary>
    public const double RETRY_FIRST_SECONDS = 0.5;
    public const double RETRY_MAX_SECONDS = 8;

    [Required]

    /// <summary>The waiting overlay, shown while the code is traded and the profile read; a link arriving meanwhile is refused.</summary>
    public SceneObject waitingCanvas = null!;

    /// <summary>Status line of the waiting overlay, when it has one.</summary>
    [Required]
    public Label m_waitingText = null!;

    /// <summary>Shown on the waiting overlay while the profile is asked again: gives up and returns to the panel.</summary>
    [Required]
    public Button m_cancelButton = null!;

    /// <summary>What a finished login leads to; without one the match screen loads.</summary>
    public Action? m_onSignedIn;

    private string? m_codeVerifier;
    private int m_profileFailures;
    private Sequence? m_retry;
    private Action<string>? m_linkHandler;

    public static string walletAppBundleID => GameConfig.walletAppBundleID;

    public static string webviewLoginLink => GameConfig.BASE_URL + LOGIN_PATH;

    /// <summary>A login page was opened from this window and its link has not come back yet.</summary>
    public bool IsLoginPending => m_codeVerifier is not null;

    public override void OnFirstRun()
    {
        ShowWaiting(false, null);
        m_cancelButton.OnClick.AddListener(CancelRetry);
        OnFirstRunFallback();

        // A link that started this process belongs to no login of this window: its code cannot be traded.
        if (Device.DeepLinks.TryTake(out _))
        {
            Log.Info(nameof(DeepLinkLogin), "a link from before this window asked for one was dropped");
        }
    }

    public override void OnEnabled()
    {
        m_linkHandler ??= OnCallbackDeepLink;
        Device.DeepLinks.Received += m_linkHandler;
        ListenForBrowser(true);
    }

    public override void OnDisabled()
    {
        if (m_linkHandler is not null)
        {
            Device.DeepLinks.Received -= m_linkHandler;
        }

        ListenForBrowser(false);
        ClearListenerIfMine();
    }

    public static bool IsAndroidInstalled() => IsInstalledApp();

    /// <summary>Whether the wallet app is installed: a handler for its link scheme is registered.</summary>
    public static bool IsInstalledApp()
    {
        try
        {
            return DeviceContext.Current.DeepLinks.SchemeHandled(WALLET_SCHEME);
        }
        catch (Exception e)
        {
            Log.Info(nameof(DeepLinkLogin), "exception " + e.Message);
            return false;
        }
    }

    public void OnDeeplinkLoginClicked() => OpenDeepLink();

    /// <summary>Opens the login page with a new proof key; an older pending login is replaced.</summary>
    public void OpenDeepLink()
    {
        var verifier = Pkce.NewVerifier();
        var url = webviewLoginLink + "?uid=" + GameConfig.UID_GAME
            + "&code_challenge=" + Pkce.Challenge(verifier)
            + "&code_challenge_method=" + Pkce.METHOD;
        m_codeVerifier = verifier;
        m_openedUrl = url;
        m_browserFallback.SetActive(false);
        if (!Device.Browser.Open(url))
        {
            ShowFallback();
            return;
        }

        Notice(CONTINUE_IN_BROWSER);
    }

    public string GetDeviceId() => Device.DeviceId.Value ?? string.Empty;

    private void ShowWaiting(bool show, string? status, bool cancellable = false)
    {
        waitingCanvas.SetActive(show);
        m_cancelButton.Object.SetActive(show && cancellable);
        if (show && status is not null)
        {
            m_waitingText.Text = status;
        }
    }

    // The bar counts in half-seconds; a reason read as JSON text loses its quote marks.
    private static void Notice(string text) => MGInformUI.I?.ShowText(WGPHandler.Unquoted(text), NOTICE_SECONDS * 2, false);

    private static WGPHandler Api => WGPHandler.Instance;

    private void Listen(HandleResultListener listener) => Api.m_handleResultListener = listener;

    private void ClearListener() => Api.m_handleResultListener = null;

    private void ClearListenerIfMine()
    {
        // Found, not made: a screen on its way out must not bring the client up again.
        if (Device.World.FindFirst<WGPHandler>() is { } api && api.m_handleResultListener?.Target == this)
        {
            api.m_handleResultListener = null;
        }
    }
}
