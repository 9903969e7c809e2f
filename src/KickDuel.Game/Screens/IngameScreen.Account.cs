/*
 * Builds the account popup's widgets and hands those that change at run time to WGPUserInfoPopup.
 * BuildAccount makes the frame, then three parts that each fill the same card: the information,
 * the waiting plate and the failure. Each part leaves its builder inactive, so the card shows only
 * its frame until one is activated. The history popup is built along with it, as a separate popup
 * under the same UI root, and the information part carries the "Match history" button.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string ACCOUNT_POPUP = "PopupAccount";
    public const string ACCOUNT_INFO = "AccountInfo";
    public const string ACCOUNT_CHECKING = "AccountChecking";
    public const string ACCOUNT_FAILED = "AccountFailed";
    public const string ACCOUNT_STATUS = "AccountStatus";
    public const string ACCOUNT_REASON = "AccountReason";
    public const string ACCOUNT_NAME = "AccountName";
    public const string ACCOUNT_ADDRESS = "AccountAddress";
    public const string ACCOUNT_BALANCE = "AccountBalance";
    public const string ACCOUNT_ORV = "AccountOrv";
    public const string ACCOUNT_ETH = "AccountEth";
    public const string ACCOUNT_RETRY = "BtnAccountRetry";
    public const string ACCOUNT_FAILED_CLOSE = "BtnAccountFailedClose";
    public const string ACCOUNT_CLOSE = "BtnAccountClose";
    public const string FREE_TOKEN = "BtnFreeToken";
    public const string WITHDRAW = "BtnWithdraw";
    public const string DEPOSIT = "BtnDeposit";
    public const string SIGN_OUT = "BtnSignOut";

    /// <summary>
    /// Width and height. The wider of the two button rows reaches 276 to each side of the middle,
    /// so the card cannot be narrower than 552.
    /// </summary>
    private static readonly Vector2 AccountCard = new(600, 520);

    /// <summary>The account popup: a card with three parts in one place, the information, the waiting spinner and the failure.</summary>
    public static WGPUserInfoPopup BuildAccount(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(ACCOUNT_POPUP, ui, AccountCard, "Account");
        // The information has to come before the waiting part: the later one is drawn on top, and
        // its plate is meant to cover these rows.
        var info = AccountInfo(card);
        var (checking, status) = AccountChecking(card);
        var (failed, reason, retry, close) = AccountFailed(card);
        var history = BuildHistory(ui);
        var popup = new WGPUserInfoPopup
        {
            m_historyPopup = history,
            m_userInfoPopup = info.Object,
            m_checkingPopup = checking,
            m_failedResulltPopup = failed,
            m_statusText = status,
            m_failedReasonText = reason,
            m_retryButton = retry,
            m_failedCloseButton = close,
        };
        // Clips and fields are in place before Attach, so whatever runs from attaching on finds
        // them set.
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// An invisible layer stretched over the whole card, so positions inside it count from the
    /// card's own edges. It takes no raycast, so its empty areas leave presses to the controls
    /// beneath. The history popup's parts are made with it too.
    /// </summary>
    private static Widget AccountPart(Image card, string name)
    {
        var part = WidgetFactory.Stretched<Widget>(name, card.Object);
        part.RaycastTarget = false;
        return part;
    }

    /// <summary>
    /// Rows are placed from the card's top and buttons from its bottom. The labels and buttons go
    /// into a PopupWGPUserInfo on the part, which is returned so that the caller can reach both the
    /// behaviour and, through its Object, the part to show.
    /// </summary>
    private static PopupWGPUserInfo AccountInfo(Image card)
    {
        var part = AccountPart(card, ACCOUNT_INFO);
        var nameLabel = AccountRow(part, "Player", ACCOUNT_NAME, -84, UiStyle.Text);
        var address = AccountRow(part, "Address", ACCOUNT_ADDRESS, -128, UiStyle.TextSecondary);
        var balance = AccountRow(part, "In-game balance", ACCOUNT_BALANCE, -184, UiStyle.Gold);
        balance.FontSize = UiStyle.HeadingSize;
        ShellLayout.Coin("BalanceCoin", part.Object, 28, new Vector2(-UiStyle.Padding, -186), Anchors.TopRight).Pivot = Anchors.TopRight;
        // Moves the value aside for the 28 wide coin at the right end of this row.
        balance.Position += new Vector2(-40, 0);
        var orv = AccountRow(part, "ORV on chain", ACCOUNT_ORV, -240, UiStyle.Text);
        var eth = AccountRow(part, "ETH on chain", ACCOUNT_ETH, -284, UiStyle.Text);

        // Two buttons 270 wide, centred 141 to each side, each span 6 to 276 and leave 12 between
        // them. Their lower edge, 100 up, has to clear the 52 high row underneath.
        var free = WidgetFactory.Button(FREE_TOKEN, part.Object, "Get free tokens", ButtonStyle.Primary, new Vector2(270, 56), new Vector2(-141, 100), Anchors.BottomCenter);
        free.Pivot = Anchors.BottomCenter;
        var history = WidgetFactory.Button(HISTORY_BUTTON, part.Object, "Match history", ButtonStyle.Secondary, new Vector2(270, 56), new Vector2(141, 100), Anchors.BottomCenter);
        history.Pivot = Anchors.BottomCenter;
        var withdraw = Small(part, WITHDRAW, "Withdraw", ButtonStyle.Secondary, -207);
        var deposit = Small(part, DEPOSIT, "Deposit", ButtonStyle.Secondary, -69);
        var signOut = Small(part, SIGN_OUT, "Sign out", ButtonStyle.Danger, 69);
        var close = Small(part, ACCOUNT_CLOSE, "Close", ButtonStyle.Secondary, 207);
        var info = new PopupWGPUserInfo
        {
            userNameText = nameLabel,
            userAddressText = address,
            userIngameBalanceText = balance,
            userORVBlanceText = orv,
            userETHBalanceText = eth,
            m_getFreeWGPToken = free,
            m_withdrawButton = withdraw,
            m_depositButton = deposit,
            m_signOut = signOut,
            m_closeButton = close,
            m_historyButton = history,
        };
        part.Object.Attach(info);
        part.Object.SetActive(false);
        return info;
    }

    /// <summary>
    /// Adds a caption and a bold value at the same y, negative being down from the card's top. Only
    /// the value is returned, since the caption never changes here. ACCOUNT_NAME, for example,
    /// names the value, and its caption becomes AccountNameCaption.
    /// </summary>
    private static Label AccountRow(Widget part, string caption, string name, float y, Engine.Graphics.Color color)
    {
        var left = WidgetFactory.Label(name + "Caption", part.Object, caption, UiStyle.BodySize, new Vector2(240, 36), new Vector2(UiStyle.Padding, y), Anchors.TopLeft);
        left.HorizontalAlign = HorizontalAlign.Left;
        left.Color = UiStyle.TextSecondary;
        var value = WidgetFactory.Label(name, part.Object, string.Empty, UiStyle.BodySize, new Vector2(320, 36), new Vector2(-UiStyle.Padding, y), Anchors.TopRight, bold: true);
        value.HorizontalAlign = HorizontalAlign.Right;
        value.Color = color;
        return value;
    }

    /// <summary>
    /// Anchor and pivot are both bottom centre, so x is the button's centre counted from the card's
    /// middle. The callers step by 138 with a width of 130, which leaves gaps of 8: Withdraw spans
    /// -272 to -142 and Deposit starts at -134.
    /// </summary>
    private static Button Small(Widget part, string name, string text, ButtonStyle style, float x)
    {
        var button = WidgetFactory.Button(name, part.Object, text, style, new Vector2(130, 52), new Vector2(x, UiStyle.Padding), Anchors.BottomCenter);
        button.Pivot = Anchors.BottomCenter;
        return button;
    }

    private static (SceneObject Part, Label Status) AccountChecking(Image card)
    {
        var part = AccountPart(card, ACCOUNT_CHECKING);

        // Its own plate over the information, so a faucet request covers the rows it will change.
        var plate = WidgetFactory.Stretched<Image>("Plate", part.Object, 8);
        plate.Color = Engine.Graphics.Color.FromHex("#101826", 0.96f);
        plate.Shape = ImageShape.RoundedRect;
        plate.CornerRadius = UiStyle.PanelRadius;
        var icon = WidgetFactory.Image("WaitingIcon", part.Object, new Vector2(80, 80), UiStyle.Accent, ImageShape.Ring, new Vector2(0, 30));
        icon.RingThickness = 8;
        // A quarter of the ring stays open; a full ring would look still while turning.
        icon.ArcDegrees = 270;
        icon.RaycastTarget = false;
        icon.Object.AddBehaviour<WGPWaitingIcon>();
        var status = WidgetFactory.Label(ACCOUNT_STATUS, part.Object, WGPUserInfoPopup.GETTING_INFO, UiStyle.BodySize, new Vector2(520, 40), new Vector2(0, -60));
        status.Color = UiStyle.TextSecondary;
        part.Object.SetActive(false);
        return (part.Object, status);
    }

    /// <summary>
    /// The title is fixed, but the reason starts empty and is returned to be filled in. It wraps
    /// within a width of 552, so a long message runs on to more lines instead of past the card's
    /// sides.
    /// </summary>
    private static (SceneObject Part, Label Reason, Button Retry, Button Close) AccountFailed(Image card)
    {
        var part = AccountPart(card, ACCOUNT_FAILED);
        var head = WidgetFactory.Label("FailedTitle", part.Object, "Could not read your account", UiStyle.BodySize, new Vector2(552, 36), new Vector2(0, 60), bold: true);
        head.Color = UiStyle.TextError;
        var reason = WidgetFactory.Label(ACCOUNT_REASON, part.Object, string.Empty, UiStyle.BodySize, new Vector2(552, 90), new Vector2(0, -10));
        reason.WordWrap = true;
        reason.Color = UiStyle.TextSecondary;
        var close = WidgetFactory.Button(ACCOUNT_FAILED_CLOSE, part.Object, "Close", ButtonStyle.Secondary, new Vector2(ShellLayout.BUTTON_W, ShellLayout.BUTTON_H), new Vector2(-115, UiStyle.Padding), Anchors.BottomCenter);
        close.Pivot = Anchors.BottomCenter;
        var retry = WidgetFactory.Button(ACCOUNT_RETRY, part.Object, "Retry", ButtonStyle.Primary, new Vector2(ShellLayout.BUTTON_W, ShellLayout.BUTTON_H), new Vector2(115, UiStyle.Padding), Anchors.BottomCenter);
        retry.Pivot = Anchors.BottomCenter;
        part.Object.SetActive(false);
        return (part.Object, reason, retry, close);
    }
}
