/*
 * Builds the three stake popups: the balance check, the match set-up and the settlement.
 * StakeFrame makes the same card for each, with a checking panel and a failed panel laid over one
 * another, and returns its parts as a tuple. BuildStakePopups copies those parts into the matching
 * popup type, and Attach adds the clips and puts the popup on the card's object. Each popup starts
 * with the checking panel active and the failed one inactive.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string CHECK_BALANCE = "PopupCheckBalance";
    public const string SETUP_TOKEN = "PopupSetupToken";
    public const string TRANSFER_TOKEN = "TransferToken";
    /// <summary>
    /// The names from here down are used once in each of the three popups, so a lookup by one of
    /// them has to start from the right popup's object.
    /// </summary>
    public const string STAKE_CHECKING = "Checking";
    public const string STAKE_CHECKING_TEXT = "CheckingText";
    public const string STAKE_FAILED = "Failed";
    public const string STAKE_REASON = "FailedReason";
    public const string BTN_RETRY = "BtnRetry";
    public const string BTN_CLOSE = "BtnClose";
    public const string BTN_GET_TOKEN = "BtnGetToken";

    /// <summary>
    /// The frame and both text labels take their width from this, but the failed panel's buttons
    /// use fixed offsets. A narrower card therefore needs those offsets changed as well.
    /// </summary>
    private static readonly Vector2 s_stakeCard = new(640, 330);

    /// <summary>The three stake popups, over the match's own popups (the settlement shows over the result).</summary>
    private static void BuildStakePopups(SceneObject ui, MGUIHandler controller)
    {
        // The closing text labels the button in the failed panel, the only place where StakeFrame
        // puts buttons; the checking panel has none.
        var check = StakeFrame(ui, CHECK_BALANCE, "Stake check", "Checking your ORV balance…", "Close");
        controller.m_popupCheckBalance = Attach(check.Popup, new PopupCheckBalance
        {
            m_checkingPopup = check.Checking,
            m_failedResulltPopup = check.Failed,
            m_failedReasonText = check.Reason,
            m_BtnClose = check.Close,
            m_BtnRetry = check.Retry,
            m_BtnGetToken = check.GetToken,
        });

        var setup = StakeFrame(ui, SETUP_TOKEN, "Setting up the match", PopupSetupToken.WAITING_TEXT, "Leave");
        // This popup alone receives the checking label, so its waiting line can be replaced
        // through m_checkingText. The other two get no reference to theirs.
        controller.m_popupSettingToken = Attach(setup.Popup, new PopupSetupToken
        {
            m_checkingPopup = setup.Checking,
            m_failedResulltPopup = setup.Failed,
            m_failedReasonText = setup.Reason,
            m_checkingText = setup.CheckingText,
            m_BtnClose = setup.Close,
            m_BtnRetry = setup.Retry,
            m_BtnGetToken = setup.GetToken,
        });

        var transfer = StakeFrame(ui, TRANSFER_TOKEN, "Settling the stake", "Reporting the result to the game server…", "Close");
        controller.m_popupTransferToken = Attach(transfer.Popup, new TransferToken
        {
            m_checkingPopup = transfer.Checking,
            m_failedResulltPopup = transfer.Failed,
            m_failedReasonText = transfer.Reason,
            m_BtnClose = transfer.Close,
            m_BtnRetry = transfer.Retry,
            m_BtnGetToken = transfer.GetToken,
        });
    }

    /// <summary>
    /// Returns the popup with its own type, so one expression can create, attach and assign it. The
    /// caller's object initializer has finished by then, so every part is in place before the popup
    /// is attached.
    /// </summary>
    private static T Attach<T>(SceneObject obj, T popup)
        where T : BasePopup
    {
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// A stake popup's card: the checking sub-panel (spinner and what is going on) and the failed one
    /// (the reason in the error colour; Close, free tokens and Retry, the primary action on the right).
    /// </summary>
    private static (SceneObject Popup, SceneObject Checking, Label CheckingText, SceneObject Failed, Label Reason, Button Close, Button GetToken, Button Retry) StakeFrame(SceneObject ui, string name, string title, string checking, string closeText)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(name, ui, s_stakeCard, title);

        var checkingPanel = WidgetFactory.Stretched<Widget>(STAKE_CHECKING, card.Object);
        // The panel stretches over the whole card, so it is taken out of pointer hits to keep it
        // from catching presses meant for what lies beneath it.
        checkingPanel.RaycastTarget = false;
        var spinner = WidgetFactory.Image("Spinner", checkingPanel.Object, new Vector2(64, 64), UiStyle.Accent, ImageShape.Ring, new Vector2(0, 24));
        spinner.RingThickness = 6;
        spinner.ArcDegrees = 270;
        spinner.RaycastTarget = false;
        spinner.Object.AddBehaviour<RotateObject>().m_Speed = -5;
        var checkingText = WidgetFactory.Label(STAKE_CHECKING_TEXT, checkingPanel.Object, checking, UiStyle.BodySize, new Vector2(s_stakeCard.X - (2 * UiStyle.Padding), 60), new Vector2(0, -60));
        checkingText.WordWrap = true;
        checkingText.HorizontalAlign = HorizontalAlign.Center;
        checkingText.Color = UiStyle.TextSecondary;
        checkingText.RaycastTarget = false;

        var failedPanel = WidgetFactory.Stretched<Widget>(STAKE_FAILED, card.Object);
        failedPanel.RaycastTarget = false;
        var reason = WidgetFactory.Label(STAKE_REASON, failedPanel.Object, string.Empty, UiStyle.BodySize, new Vector2(s_stakeCard.X - (2 * UiStyle.Padding), 110), new Vector2(0, 20));
        reason.WordWrap = true;
        reason.HorizontalAlign = HorizontalAlign.Center;
        reason.Color = UiStyle.TextError;
        reason.RaycastTarget = false;
        // Each button is 180 wide and the centres are 200 apart, which leaves gaps of 20. The
        // outer edges reach 290 from the middle, 30 short of the card's half width of 320.
        var close = FailedButton(BTN_CLOSE, failedPanel, closeText, ButtonStyle.Secondary, -200);
        var getToken = FailedButton(BTN_GET_TOKEN, failedPanel, "Get tokens", ButtonStyle.Secondary, 0);
        var retry = FailedButton(BTN_RETRY, failedPanel, "Retry", ButtonStyle.Primary, 200);
        // Switched off only after its children are built. Both panels fill the same card, so
        // leaving this one active would show the failure buttons over the spinner.
        failedPanel.Object.SetActive(false);

        return (obj, checkingPanel.Object, checkingText, failedPanel.Object, reason, close, getToken, retry);
    }

    /// <summary>
    /// Anchor and pivot are both at the bottom centre, so the offset measures from the card's
    /// bottom edge to the button's bottom edge, and x gives the button's middle.
    /// </summary>
    private static Button FailedButton(string name, Widget panel, string text, ButtonStyle style, float x)
    {
        var button = WidgetFactory.Button(name, panel.Object, text, style, new Vector2(180, ShellLayout.BUTTON_H), new Vector2(x, UiStyle.Padding), Anchors.BottomCenter);
        button.Pivot = Anchors.BottomCenter;
        return button;
    }
}
