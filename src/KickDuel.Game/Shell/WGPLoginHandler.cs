using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// The login screen's controller: brings up the user, the game-server client and the pending-match
/// store, switches between the wallet, login and sign-up panels, sends the password login or sign-up,
/// and after every kind of sign-in settles the matches an earlier run left open before it loads the
/// match screen. Attach it after the panels are set: the set-up runs when created.
/// </summary>
public sealed partial class WGPLoginHandler : Behaviour
{
    public const string PASSWORD_NOT_MATCH = "Password not match";
    public const string NETWORK_ERROR = "Network error";
    /// <summary>Long enough to read a sentence.</summary>
    public const float NOTICE_SECONDS = 4f;

    /// <summary>The sign-up panel.</summary>
    [Required]
    public WGPLoginPanel m_signUpCanvas = null!;
    /// <summary>The password login panel.</summary>
    [Required]
    public WGPLoginPanel m_loginCanvas = null!;
    /// <summary>The waiting overlay, shown while a request is on its way.</summary>
    [Required]
    public SceneObject m_waitingCanvas = null!;
    public AudioClip? bgSound;
    /// <summary>Played when the match screen loads after the sign-in.</summary>
    public AudioClip? sfxloginSuccess;
    /// <summary>The wallet panel, shown first.</summary>
    [Required]
    public WGPDeepLinkLoginHadler m_deeplinkCanvas = null!;
    public string m_userName = string.Empty;
    /// <summary>The password of the sign-in or sign-up in flight; emptied once it is signed in.</summary>
    public string m_password = string.Empty;
    /// <summary>A reply is awaited; the pending-match steps go on when it clears.</summary>
    public bool m_waiting;

    /// <summary>Status line of the waiting overlay, when it has one.</summary>
    [Required]
    public Label m_waitingText = null!;

    /// <summary>The buttons that switch panels: wallet panel to login or sign-up, back, and between the two.</summary>
    [Required]
    public Button m_loginHereButton = null!;
    /// <summary>From the wallet panel to the sign-up panel.</summary>
    [Required]
    public Button m_signupHereButton = null!;
    /// <summary>Back from the login panel to the wallet panel.</summary>
    [Required]
    public Button m_loginBackButton = null!;
    /// <summary>Back from the sign-up panel to the wallet panel.</summary>
    [Required]
    public Button m_signupBackButton = null!;
    /// <summary>From the login panel to the sign-up panel.</summary>
    [Required]
    public Button m_loginToSignupButton = null!;
    /// <summary>From the sign-up panel to the login panel.</summary>
    [Required]
    public Button m_signupToLoginButton = null!;

    private bool m_requestInFlight;

    private static WGPHandler Api => WGPHandler.Instance;

    public override void OnCreated()
    {
        WGPOrvoWalletUser.Load();
        WGPHandler.Initialize();
        WGPStorage.Initialize();
    }

    public override void OnFirstRun()
    {
        var sound = SoundManager.Instance;
        if (bgSound is not null)
        {
            sound?.PlayMusic(bgSound, true);
        }

        sound?.PlayAudio(SoundType.BGMusic, true);
        m_loginCanvas.Object.SetActive(true);
        m_loginCanvas.Hide();
        m_signUpCanvas.Hide();
        m_deeplinkCanvas.Object.SetActive(true);
        m_deeplinkCanvas.Show();
        m_deeplinkCanvas.deepLink.m_onSignedIn = OnSignedIn;

        ShowWaiting(false, null);
        m_loginCanvas.m_okButton.OnClick.AddListener(OnLoginButtonClicked);
        m_signUpCanvas.m_okButton.OnClick.AddListener(OnSignupButtonClicked);
        m_loginHereButton.OnClick.AddListener(OnLoginHereButtonClicked);
        m_signupHereButton.OnClick.AddListener(OnSignupHereButtonClicked);
        m_loginToSignupButton.OnClick.AddListener(OnSignupHereButtonClicked);
        m_signupToLoginButton.OnClick.AddListener(OnLoginHereButtonClicked);
        m_loginBackButton.OnClick.AddListener(OnBackToWalletClicked);
        m_signupBackButton.OnClick.AddListener(OnBackToWalletClicked);
    }

    public override void OnDisabled()
    {
        // Found, not made: a screen on its way out must not bring the client up again.
        if (Device.World.FindFirst<WGPHandler>() is { } api && api.m_handleResultListener?.Target == this)
        {
            api.m_handleResultListener = null;
        }
    }

    public void OnLoginButtonClicked()
    {
        if (m_requestInFlight)
        {
            return;
        }

        m_waiting = true;
        m_userName = m_loginCanvas.m_userNameTextField.Text.Trim();
        m_password = m_loginCanvas.m_passwordTextField.Text;
        Send(API.Login, "Signing in ...");
    }

    public void OnSignupButtonClicked()
    {
        if (m_requestInFlight)
        {
            return;
        }

        m_waiting = true;
        var password = m_signUpCanvas.m_passwordTextField.Text;
        var confirm = m_signUpCanvas.m_passwordConfirmTextField?.Text ?? string.Empty;

        // Checked whether or not a notice can say so: a mismatch never reaches the server.
        if (password != confirm)
        {
            Notice(PASSWORD_NOT_MATCH);
            m_waiting = false;
            return;
        }

        m_userName = m_signUpCanvas.m_userNameTextField.Text.Trim();
        m_password = password;
        Send(API.Signup, "Creating your account ...");
    }

    public void OnLoginHereButtonClicked()
    {
        Log.Info(nameof(WGPLoginHandler), "OnLoginHereButtonClicked");
        m_deeplinkCanvas.Hide();
        m_signUpCanvas.Hide();
        m_loginCanvas.Show();
    }

    public void OnSignupHereButtonClicked()
    {
        m_deeplinkCanvas.Hide();
        m_loginCanvas.Hide();
        m_signUpCanvas.Show();
    }

    /// <summary>Back from a password panel to the wallet panel.</summary>
    public void OnBackToWalletClicked()
    {
        m_loginCanvas.Hide();
        m_signUpCanvas.Hide();
        m_deeplinkCanvas.Show();
    }

    /// <summary>The notice's Retry: the sign-in or sign-up just refused or lost, with the same name and password.</summary>
    private void RetrySignIn(API api)
    {
        if (m_requestInFlight)
        {
            return;
        }

        m_waiting = true;
        Send(api, api == API.Login ? "Signing in ..." : "Creating your account ...");
    }

    private void Send(API api, string status)
    {
        m_requestInFlight = true;
        ShowWaiting(true, status);
        Api.m_handleResultListener = HandleResultListener;
        if (api == API.Login)
        {
            Api.UserLogin(m_userName, m_password);
        }
        else
        {
            Api.UserSignUp(m_userName, m_password);
        }
    }

    private void ShowWaiting(bool show, string? status)
    {
        m_waitingCanvas.SetActive(show);
        if (show && status is not null)
        {
            m_waitingText.Text = status;
        }
    }

    // The bar counts in half-seconds. A reason read as JSON text keeps its quote marks; they go.
    private static void Notice(string text) => MGInformUI.I?.ShowText(WGPHandler.Unquoted(text), NOTICE_SECONDS * 2, false);
}
