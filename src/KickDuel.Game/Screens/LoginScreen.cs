/*
 * Builds the login scene: a backdrop, a full-size UI root, and under it the wallet card, two
 * password cards, the waiting overlay, the browser fallback and the failure notice. The private
 * builders create widgets and return them in tuples or a PasswordCard; Build then hands them to
 * DeepLinkLogin, the popup handlers and WGPLoginHandler. Frame, Waiting and BrowserFallback leave
 * their content switched off, so building alone makes no card visible. Positions within a card are
 * fixed offsets, so moving one widget usually means checking those below it.
 */
using System.Globalization;
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Play;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Screens;


/// <summary>
/// The login screen: the darkened stadium and one glass card at a time, the wallet card first, the
/// password login and sign-up cards behind its two text buttons; a waiting overlay over everything
/// while a request is out. The controller is attached last, after the panels it drives.
/// </summary>
public static class LoginScreen
{
    /// <summary>
    /// These constants name the scene objects built below, so changing one changes what a lookup by
    /// name has to ask for.
    /// </summary>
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
    /// <summary>
    /// The user name and password inputs carry the same names on the login and sign-up cards, so a
    /// lookup by these names has to start from the right card. Only the sign-up card has the
    /// confirm input.
    /// </summary>
    public const string INPUT_USER_NAME = "InputUserName";
    public const string INPUT_PASSWORD = "InputPassword";
    public const string INPUT_PASSWORD_CONFIRM = "InputPasswordConfirm";
    public const string BROWSER_FALLBACK = "BrowserFallback";
    public const string BROWSER_ADDRESS = "BrowserAddress";
    public const string COPY_ADDRESS = "BtnCopyAddress";
    public const string FALLBACK_CLOSE = "BtnFallbackClose";

    public const float CARD_W = 480;

    // Synthesised once per device, not each time the screen opens again after a sign-out.
    private static readonly DeviceSlot<Engine.Audio.AudioClip?> s_loginSuccess = new();
    /// <summary>
    /// Width of the form column, which leaves 40 units on each side of a 480 wide card. The offsets
    /// of the text buttons under the forms are worked out for this width.
    /// </summary>
    public const float FIELD_W = 400;

    /// <summary>
    /// Widgets come first, then references, then Attach. The components are filled in before they
    /// are attached, so they have their references whichever callback runs first.
    /// </summary>
    public static void Build()
    {
        new SceneObject("Backdrop").AddBehaviour<StadiumBackdrop>().Dim = 0.3f;
        // No music type is given here; the music clip goes to WGPLoginHandler as bgSound instead.
        IngameScreen.AddSoundManager(null, false);
        var ui = WidgetFactory.Stretched<Widget>("UI", null);
        // The root spans the whole canvas, so it must not take presses itself.
        ui.RaycastTarget = false;

        // Creation order is draw order: the cards lie lowest, the waiting overlay covers them, the
        // browser fallback covers the overlay, and the failure notice comes over all of these.
        var (wallet, deepLink, deepLinkButton, loginHere, signupHere) = WalletPanel(ui.Object);
        var login = PasswordPanel(ui.Object, LOGIN_PANEL, "Sign in", LOGIN_OK, "Sign in", LOGIN_TO_SIGNUP, "Create account", LOGIN_BACK, confirm: false);
        var signup = PasswordPanel(ui.Object, SIGNUP_PANEL, "Create account", SIGNUP_OK, "Create account", SIGNUP_TO_LOGIN, "I have an account", SIGNUP_BACK, confirm: true);
        var (waiting, waitingText, waitingCancel) = Waiting(ui.Object);
        var (fallback, address, copy, fallbackClose) = BrowserFallback(ui.Object);
        PlayerNoticeLayout.Build(ui.Object);
        // Above the cards: a notice must not cover the wordmark or the fields.
        IngameScreen.AddNoticeBar(top: -44);

        // WalletPanel returns a bare DeepLinkLogin because the overlay and the fallback do not
        // exist yet at that point; its references are filled in here, before it is attached.
        deepLink.waitingCanvas = waiting;
        deepLink.m_waitingText = waitingText;
        deepLink.m_cancelButton = waitingCancel;
        deepLink.m_browserFallback = fallback;
        deepLink.m_browserAddress = address;
        deepLink.m_copyAddress = copy;
        deepLink.m_fallbackClose = fallbackClose;
        wallet.Object.Attach(deepLink);
        // The popup handler holds the same DeepLinkLogin instance that was just attached, and both
        // sit on the wallet panel's object.
        var walletPopup = new WGPDeepLinkLoginHadler { m_okButton = deepLinkButton, deepLink = deepLink };
        ShellLayout.AddClips(walletPopup);
        wallet.Object.Attach(walletPopup);

        // Only the sign-up card sets this; the login card relies on the field's default. It has to
        // be set before the panel is attached.
        signup.Panel.m_isLogin = false;
        login.Object.Attach(login.Panel);
        signup.Object.Attach(signup.Panel);

        // Tab, the arrows and the gamepad move a focus ring over the card's buttons and Enter or A presses the focused one, as on the match screen.
        new SceneObject(nameof(KeyboardPlay)).AddBehaviour<KeyboardPlay>();
        // The waiting overlay and its text are the same widgets that DeepLinkLogin received, so
        // both components drive one overlay. Its Cancel button is given to DeepLinkLogin alone.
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
        // With an empty sound bank nothing is created and null is returned. The slot then stays
        // empty, so the next opening of the screen tries again.
        if (s_loginSuccess.Value is null && GameSoundBank.Sounds.Length > 0)
        {
            s_loginSuccess.Value = GameSounds.Create(GameSounds.LOGIN_SUCCESS);
        }

        return s_loginSuccess.Value;
    }

    /// <summary>
    /// Takes the first clip in the bank with the wanted type, or null when there is none, so
    /// bgSound may be null.
    /// </summary>
    private static Engine.Audio.AudioClip? Music(SoundType type)
    {
        foreach (var sound in GameSoundBank.Sounds)
        {
            if (sound.type == type)
            {
                return sound.clip;
            }
        }

        return null;
    }

    /// <summary>
    /// Offsets run down from the card's top edge: wordmark 24 to 112, tagline 112 to 136, text 160
    /// to 200, sign-in button 228 to 292, text buttons 316 to 360, footer 384 to 408. That leaves
    /// 32 of the 440 units at the bottom.
    /// </summary>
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
        // Two 190 wide buttons centred at -100 and 100 cover -195 to -5 and 5 to 195, a gap of 10
        // inside the 400 wide column.
        var loginHere = WidgetFactory.Button(LOGIN_HERE, card.Object, "Use password", ButtonStyle.Text, new Vector2(190, 44), new Vector2(-100, -316), Anchors.TopCenter);
        loginHere.Pivot = Anchors.TopCenter;
        var signupHere = WidgetFactory.Button(SIGNUP_HERE, card.Object, "Create account", ButtonStyle.Text, new Vector2(190, 44), new Vector2(100, -316), Anchors.TopCenter);
        signupHere.Pivot = Anchors.TopCenter;
        // The invariant culture keeps the number's format the same whatever the player's locale.
        var stake = GameConfig.TOKEN_PER_MATCH.ToString(CultureInfo.InvariantCulture);
        var foot = Text(card, "Footer", "Each duel stakes " + stake + " ORV. The winner takes the pot.", UiStyle.SmallSize, -384, 24);
        foot.Color = UiStyle.TextSecondary;
        // The coin is 20 high in a 24 high text line, so it starts 2 units lower than the footer
        // to be centred on it.
        ShellLayout.Coin("FooterCoin", card.Object, 20, new Vector2(-196, -386), Anchors.TopCenter).Pivot = Anchors.TopCenter;
        return (panel, new DeepLinkLogin(), signIn, loginHere, signupHere);
    }

    /// <summary>
    /// Height of one form row: a 22 high caption, a gap of 4 and a 50 high input make 76, which
    /// leaves 6 before the next caption.
    /// </summary>
    private const float ROW = 82;

    /// <summary>A panel of the screen: a container whose root holds one centred card.</summary>
    private static (Widget Panel, Image Card) Frame(SceneObject ui, string name, float height)
    {
        var panel = WidgetFactory.Stretched<Widget>(name, ui);
        // Panel and root both fill the screen, and the panels lie over one another; if they took
        // presses, the topmost would block the cards below it.
        panel.RaycastTarget = false;
        // The names Root and Card must stay as they are in ShellLayout, because the clips from
        // AddClips find their targets by the path Root/Card.
        var root = WidgetFactory.Stretched<Widget>(ShellLayout.ROOT, panel.Object);
        root.RaycastTarget = false;
        var card = WidgetFactory.Panel(ShellLayout.CARD, root.Object, new Vector2(CARD_W, height));
        // Only the inner root is switched off. The outer panel, which carries the attached
        // components, stays active while its card is hidden.
        root.Object.SetActive(false);
        return (panel, card);
    }

    private static void Wordmark(Image card)
    {
        var mark = Text(card, "Wordmark", "KICKDUEL", UiStyle.WordmarkSize, -24, 88, bold: true);
        mark.OutlineWidth = 3;
    }

    /// <summary>
    /// Anchor and pivot are both top centre, so y is the label's top edge, negative going down. The
    /// width comes from CARD_W and therefore suits only cards made by Frame.
    /// </summary>
    private static Label Text(Image card, string name, string text, float size, float y, float height, bool bold = false)
    {
        var label = WidgetFactory.Label(name, card.Object, text, size, new Vector2(CARD_W - (2 * Engine.Ui.UiStyle.Padding), height), new Vector2(0, y), Anchors.TopCenter, bold);
        label.Pivot = Anchors.TopCenter;
        return label;
    }

    /// <summary>A caption over its field, both left-aligned to the card's form column.</summary>
    private static TextInput Field(Image card, string name, string caption, string placeholder, float y, bool password)
    {
        var label = WidgetFactory.Label(name + "Caption", card.Object, caption, UiStyle.SmallSize, new Vector2(FIELD_W, 22), new Vector2(0, y), Anchors.TopCenter);
        label.Pivot = Anchors.TopCenter;
        label.HorizontalAlign = HorizontalAlign.Left;
        label.Color = UiStyle.TextSecondary;
        // The input starts 26 below the row's top, clear of the 22 high caption. Passwords may
        // have 128 characters, other text 32.
        var input = WidgetFactory.TextInput(name, card.Object, placeholder, new Vector2(FIELD_W, 50), new Vector2(0, y - 26), Anchors.TopCenter, password, maxLength: password ? 128 : 32);
        input.Pivot = Anchors.TopCenter;
        return input;
    }

    /// <summary>
    /// What Build needs from one password card. Root is the outer panel from Frame, not the inner
    /// object named Root that gets hidden, and Panel is not attached yet.
    /// </summary>
    private sealed record PasswordCard(Widget Root, WGPLoginPanel Panel, Button Switch, Button Back)
    {
        public SceneObject Object => Root.Object;
    }

    private static PasswordCard PasswordPanel(SceneObject ui, string name, string title, string okName, string okText, string switchName, string switchText, string backName, bool confirm)
    {
        var fields = confirm ? 3 : 2;
        // The height grows by one row per field: 184 + 2 × 82 + 146 = 494 for login, 576 with the
        // confirm field.
        var height = 184 + (fields * ROW) + 146;
        var (panel, card) = Frame(ui, name, height);
        Wordmark(card);
        var heading = Text(card, "Heading", title, UiStyle.HeadingSize, -112, 44, bold: true);
        heading.Color = UiStyle.Text;
        var y = -172f;
        var user = Field(card, INPUT_USER_NAME, "User name", "Your player name", y, password: false);
        y -= ROW;
        var password = Field(card, INPUT_PASSWORD, "Password", "Password", y, password: true);
        // Stays null on the login card, and so does that panel's m_passwordConfirmTextField.
        TextInput? again = null;
        if (confirm)
        {
            y -= ROW;
            again = Field(card, INPUT_PASSWORD_CONFIRM, "Confirm password", "Type it again", y, password: true);
        }

        // Steps past the last field with 8 units extra. The button's top lands at -344 for login
        // and -426 for sign-up; being 58 high, it leaves 92 units below it on either card.
        y -= ROW + 8;
        var ok = WidgetFactory.Button(okName, card.Object, okText, ButtonStyle.Primary, new Vector2(FIELD_W, 58), new Vector2(0, y), Anchors.TopCenter);
        ok.Pivot = Anchors.TopCenter;
        // Back covers -200 to -50 and the switch button -30 to 200, so their outer edges line up
        // with the form column and 20 units stay between them.
        var back = WidgetFactory.Button(backName, card.Object, "Back", ButtonStyle.Text, new Vector2(150, 44), new Vector2(-125, UiStyle.Padding - 4), Anchors.BottomCenter);
        back.Pivot = Anchors.BottomCenter;
        var other = WidgetFactory.Button(switchName, card.Object, switchText, ButtonStyle.Text, new Vector2(230, 44), new Vector2(85, UiStyle.Padding - 4), Anchors.BottomCenter);
        other.Pivot = Anchors.BottomCenter;

        var popup = new WGPLoginPanel
        {
            m_userNameTextField = user,
            m_passwordTextField = password,
            m_passwordConfirmTextField = again,
            m_okButton = ok,
        };
        ShellLayout.AddClips(popup);
        return new PasswordCard(panel, popup, other, back);
    }

    /// <summary>The address of the login page to open by hand when no browser opened it, with Copy.</summary>
    private static (SceneObject Panel, Label Address, Button Copy, Button Close) BrowserFallback(SceneObject ui)
    {
        // The dim is itself the panel's top object, so switching it off hides the card too. There
        // is no inner root here, hence no show or hide clips.
        var dim = WidgetFactory.Dim(BROWSER_FALLBACK, ui);
        dim.Color = Engine.Graphics.Color.Black.WithAlpha(0.55f);
        var card = WidgetFactory.Panel(ShellLayout.CARD, dim.Object, new Vector2(640, 360));
        card.Color = Engine.Graphics.Color.FromHex("#101826", 0.97f);
        var title = WidgetFactory.Label("Title", card.Object, "Open the sign-in page", UiStyle.HeadingSize, new Vector2(592, 44), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter, bold: true);
        title.Pivot = Anchors.TopCenter;
        var body = WidgetFactory.Label("Body", card.Object, "No browser opened on this computer. Open this address in a browser to sign in; the page sends you back here.", UiStyle.BodySize - 2, new Vector2(592, 60), new Vector2(0, -80), Anchors.TopCenter);
        body.Pivot = Anchors.TopCenter;
        body.WordWrap = true;
        body.Color = UiStyle.TextSecondary;
        var field = WidgetFactory.Panel("AddressField", card.Object, new Vector2(592, 92), new Vector2(0, -150), Anchors.TopCenter);
        field.Pivot = Anchors.TopCenter;
        field.Color = UiStyle.Field;
        field.CornerRadius = UiStyle.FieldRadius;
        // At 568 by 80 in a 592 by 92 field, the address keeps 24 units of spare width and 12 of
        // spare height.
        var address = WidgetFactory.Label(BROWSER_ADDRESS, field.Object, string.Empty, UiStyle.SmallSize, new Vector2(568, 80));
        address.Color = UiStyle.Accent;
        // At the default width of 200, offsets of -115 and 115 leave 30 units between the two
        // buttons.
        var close = ShellLayout.CardButton(FALLBACK_CLOSE, card, "Close", ButtonStyle.Secondary, -115);
        var copy = ShellLayout.CardButton(COPY_ADDRESS, card, "Copy address", ButtonStyle.Primary, 115);
        dim.Object.SetActive(false);
        return (dim.Object, address, copy, close);
    }

    /// <summary>
    /// The waiting overlay: a dim over the screen that takes every press, the growing spinner, a status
    /// line, and a Cancel that shows only while a failed request is being tried again.
    /// </summary>
    private static (SceneObject Overlay, Label Status, Button Cancel) Waiting(SceneObject ui)
    {
        var overlay = WidgetFactory.Dim(WAITING, ui);
        overlay.Color = Engine.Graphics.Color.Black.WithAlpha(0.55f);
        var plate = WidgetFactory.Panel("WaitingPlate", overlay.Object, new Vector2(360, 200));
        plate.Color = Engine.Graphics.Color.FromHex("#101826", 0.97f);
        var icon = WidgetFactory.Image("WaitingIcon", plate.Object, new Vector2(72, 72), UiStyle.Accent, ImageShape.Ring, new Vector2(0, 30));
        icon.RingThickness = 7;
        icon.ArcDegrees = 270;
        icon.RaycastTarget = false;
        icon.Object.AddBehaviour<WGPWaitingIcon>();
        var status = WidgetFactory.Label(WAITING_TEXT, plate.Object, "Please wait ...", UiStyle.BodySize, new Vector2(320, 40), new Vector2(0, -56));
        status.Color = UiStyle.TextSecondary;
        // A child of the overlay, not of the plate: the plate ends 100 below the centre and the
        // button begins at 110.
        var cancel = WidgetFactory.Button(WAITING_CANCEL, overlay.Object, "Cancel", ButtonStyle.Secondary, new Vector2(200, 52), new Vector2(0, -136));
        // Switched off on its own, so that showing the overlay does not bring Cancel with it.
        cancel.Object.SetActive(false);
        overlay.Object.SetActive(false);
        return (overlay.Object, status, cancel);
    }
}
