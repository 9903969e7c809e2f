using System.Globalization;
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Screens;

/// <summary>
/// The login screen: the darkened stadium and one glass card at a time, the wallet card first, the
/// password login and sign-up cards behind its two text buttons; a waiting overlay over everything
/// while a request is out. The controller is attached last, after the panels it drives.
/// </summary>
public static partial class LoginScreen
{
    public const string DEEP_LINK_PANEL = "DeepLinkPanel";
    public const string LOGIN_PANEL = "LoginPanel";
    public const string SIGNUP_PANEL = "SignupPanel";
    public const string WAITING = "LoginWaiting";
    public const string WAITING_TEXT = "LoginWaitingText";
    public const string WAITING_CANCEL = "BtnWaitingCancel";
    public const string DEEP_LINK_LOGIN = "BtnDeepLinkLogin";
    public const string LOGIN_HERE = "BtnLoginHere";
    public const string SIGNUP_HERE = "BtnSignupHere";
    public const string LOGIN_OK = "BtnLoginOk";
    public const string SIGNUP_OK = "BtnSignupOk";
    public const string LOGIN_TO_SIGNUP = "BtnLoginToSignup";
    public const string SIGNUP_TO_LOGIN = "BtnSignupToLogin";
    public const string LOGIN_BACK = "BtnLoginBack";
    public const string SIGNUP_BACK = "BtnSignupBack";
    public const string INPUT_USER_NAME = "InputUserName";
    public const string INPUT_PASSWORD = "InputPassword";
    public const string INPUT_PASSWORD_CONFIRM = "InputPasswordConfirm";

    public const float CARD_W = 480;

    // Synthesised once per device, not each time the screen opens again after a sign-out.
    private static readonly DeviceSlot<Engine.Audio.AudioClip?> s_loginSuccess = new();
    public const float FIELD_W = 400;

    public static void Build()
    {
        new SceneObject("Backdrop").AddBehaviour<StadiumBackdrop>().Dim = 0.3f;
        IngameScreen.AddSoundManager(null, false);
        var ui = WidgetFactory.Stretched<Widget>("UI", null);
        ui.RaycastTarget = false;

        var (wallet, deepLink, deepLinkButton, loginHere, signupHere) = WalletPanel(ui.Object);
        var login = PasswordPanel(ui.Object, LOGIN_PANEL, "Sign in", LOGIN_OK, "Sign in", LOGIN_TO_SIGNUP, "Create account", LOGIN_BACK, confirm: false);
        var signup = PasswordPanel(ui.Object, SIGNUP_PANEL, "Create account", SIGNUP_OK, "Create account", SIGNUP_TO_LOGIN, "I have an account", SIGNUP_BACK, confirm: true);
        var (waiting, waitingText, waitingCancel) = Waiting(ui.Object);
        PlayerNoticeLayout.Build(ui.Object);
        IngameScreen.AddNoticeBar();

        deepLink.waitingCanvas = waiting;
        deepLink.m_waitingText = waitingText;
        deepLink.m_cancelButton = waitingCancel;
        wallet.Object.Attach(deepLink);
        var walletPopup = new WGPDeepLinkLoginHadler { m_okButton = deepLinkButton, deepLink = deepLink };
        ShellLayout.AddClips(walletPopup);
        wallet.Object.Attach(walletPopup);

        signup.Panel.m_isLogin = false;
        login.Object.Attach(login.Panel);
        signup.Object.Attach(signup.Panel);

        new SceneObject(nameof(WGPLoginHandler)).Attach(new WGPLoginHandler
        {
            m_loginCanvas = login.Panel,
            m_signUpCanvas = signup.Panel,
            m_deeplinkCanvas = walletPopup,
            m_waitingCanvas = waiting,
            m_waitingText = waitingText,
            bgSound = Music(SoundType.BGMusic),
            sfxloginSuccess = LoginSuccessSound(),
            m_loginHereButton = loginHere,
            m_signupHereButton = signupHere,
            m_loginToSignupButton = login.Switch,
            m_signupToLoginButton = signup.Switch,
            m_loginBackButton = login.Back,
            m_signupBackButton = signup.Back,
        });
    }

    private static Engine.Audio.AudioClip? LoginSuccessSound()
    {
        if (s_loginSuccess.Value is null && GameBoot.SoundBank.Length > 0)
        {
            s_loginSuccess.Value = GameSounds.Create(GameSounds.LOGIN_SUCCESS);
        }

        return s_loginSuccess.Value;
    }

    private static Engine.Audio.AudioClip? Music(SoundType type)
    {
        foreach (var sound in GameBoot.SoundBank)
        {
            if (sound.type == type)
            {
                return sound.clip;
            }
        }

        return null;
    }

    private static (Widget Wallet, DeepLinkLogin DeepLink, Button SignIn, Button LoginHere, Button SignupHere) WalletPanel(SceneObject ui)
    {
        var (panel, card) = Frame(ui, DEEP_LINK_PANEL, 440);
        Wordmark(card);
        var tag = Text(card, "Tagline", "Penalty shoot-out duels for tokens", UiStyle.SmallSize, -112, 24);
        tag.Color = UiStyle.TextSecondary;
        var body = Text(card, "WalletText", "One tap in your browser, no password here", UiStyle.BodySize, -160, 40);
        body.WordWrap = true;
        body.Color = UiStyle.TextSecondary;
        var signIn = WidgetFactory.Button(DEEP_LINK_LOGIN, card.Object, "Sign in with wallet", ButtonStyle.Primary, new Vector2(FIELD_W, 64), new Vector2(0, -228), Anchors.TopCenter);
        signIn.Pivot = Anchors.TopCenter;
        var loginHere = WidgetFactory.Button(LOGIN_HERE, card.Object, "Use password", ButtonStyle.Text, new Vector2(190, 44), new Vector2(-100, -316), Anchors.TopCenter);
        loginHere.Pivot = Anchors.TopCenter;
        var signupHere = WidgetFactory.Button(SIGNUP_HERE, card.Object, "Create account", ButtonStyle.Text, new Vector2(190, 44), new Vector2(100, -316), Anchors.TopCenter);
        signupHere.Pivot = Anchors.TopCenter;
        var stake = GameConfig.TOKEN_PER_MATCH.ToString(CultureInfo.InvariantCulture);
        var foot = Text(card, "Footer", "Each duel stakes " + stake + " ORV. The winner takes the pot.", UiStyle.SmallSize, -384, 24);
        foot.Color = UiStyle.TextSecondary;
        ShellLayout.Coin("FooterCoin", card.Object, 20, new Vector2(-196, -386), Anchors.TopCenter).Pivot = Anchors.TopCenter;
        return (panel, new DeepLinkLogin(), signIn, loginHere, signupHere);
    }
}
