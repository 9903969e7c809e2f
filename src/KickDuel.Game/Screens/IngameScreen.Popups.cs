/*
 * Builds popups for the match screen in code and hands each one to the UI controller.
 * BuildMatchScreen calls BuildPopups before it attaches the controller, so the fields assigned
 * here are already filled when the controller's set-up runs. The helpers follow one sequence: make
 * a framed card, add labels and buttons, create the popup behaviour with references to them, add
 * its clips, then attach it to the frame's object. No click handler is added in these helpers; the
 * buttons are only passed on through the popup's fields.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    /// <summary>
    /// These strings become scene object names, and code that finds an object by name depends on
    /// them. Some label names are derived as name + "Text", so MESSAGE yields "PopupMessageText";
    /// renaming a popup renames that label too.
    /// </summary>
    public const string CONNECTING = "PopupConnecting";
    public const string CONNECTING_LABEL = "ConnectingText";
    public const string CONNECTING_CLOSE = "ConnectingCancel";
    public const string WAITING_RESULT = "PopupWaitingResult";
    public const string WAITING_LEAVE = "WaitingLeave";
    public const string MESSAGE = "PopupMessage";
    public const string MESSAGE_CLOSE = "MessageOk";
    public const string DISCONNECTED = "PopupDisconnected";
    public const string NOT_FOUND = "PopupNotFound";
    public const string NOT_FOUND_CLOSE = "NotFoundClose";
    public const string NOT_FOUND_RETRY = "NotFoundRetry";
    public const string NOTIFY = "PopupNotify";
    public const string NW_ERROR = "PopupNWError";
    public const string OPP_LEFT = "PopupOppLeft";

    private static void BuildPopups(SceneObject ui, MGUIHandler controller)
    {
        BuildMatchPopups(ui, controller);
        controller.popupSetting = SettingsPopup.Build(ui);
        controller.popupConnecting = Connecting(ui, CONNECTING, CONNECTING_CLOSE, "Cancel", string.Empty, hideOnClose: true);

        // It covers the HUD's Leave while the match waits, so it brings its own, which asks first and
        // leaves the popup up on a Stay.
        controller.popupWaitingResult = Connecting(ui, WAITING_RESULT, WAITING_LEAVE, "Leave", WAITING_FOR_OPPONENT, hideOnClose: false);
        // The body starts blank, but Message stores its label in m_LblInfo, so the text can still
        // be set through the popup.
        controller.popupMessage = Message<PopupMessage>(ui, MESSAGE, "Notice", string.Empty, MESSAGE_CLOSE);
        controller.popupDisconnected = Message<PopupMessage>(ui, DISCONNECTED, "Disconnected", "The connection to the server was lost.", "DisconnectedOk");
        controller.popupNotFound = NotFound(ui);
        BuildFriendPopups(ui, controller);
        controller.popupNotify = Notify(ui);
        controller.popupNetworkError = Simple<PopupNWError>(ui, NW_ERROR, "Network error", "The connection to the match was lost. Trying to get back in…", "NWErrorLeave", "Leave");
        controller.popupOppLeftRoom = Simple<PopupOpponentLeftRoom>(ui, OPP_LEFT, "Opponent left", "Your opponent left the room before the match began.", "OppLeftOk");
    }

    /// <summary>
    /// Serves both popups with a spinner. The caption goes to the label and to OverrideConnecting,
    /// so the popup holds its own copy of the words next to the label that shows them.
    /// </summary>
    private static PopupConnecting Connecting(SceneObject ui, string name, string closeName, string closeText, string caption, bool hideOnClose)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(name, ui, new Vector2(520, 300));
        var spinner = WidgetFactory.Image("Spinner", card.Object, new Vector2(64, 64), UiStyle.Accent, ImageShape.Ring, new Vector2(0, -UiStyle.Padding - 8), Anchors.TopCenter);
        spinner.Pivot = Anchors.TopCenter;
        spinner.RingThickness = 6;
        spinner.ArcDegrees = 270;
        // With a centre pivot the position means the ring's middle. The ring is 64 high, so a
        // middle at 40 below the padding puts its top edge 8 below it (40 - 32).
        spinner.Pivot = Anchors.Center;
        spinner.Position = new Vector2(0, -UiStyle.Padding - 40);
        spinner.Object.AddBehaviour<RotateObject>().m_Speed = -5;
        // The connecting popup's label has a fixed name of its own, "ConnectingText"; the other
        // caller gets the derived one, "PopupWaitingResultText".
        var label = WidgetFactory.Label(name == CONNECTING ? CONNECTING_LABEL : name + "Text", card.Object, caption, UiStyle.BodySize, new Vector2(470, 60), new Vector2(0, 10));
        label.WordWrap = true;
        label.HorizontalAlign = HorizontalAlign.Center;
        var popup = new PopupConnecting
        {
            m_LblConnecting = label,
            OverrideConnecting = caption,
            m_hideOnClose = hideOnClose,
            m_BtnClose = ShellLayout.CardButton(closeName, card, closeText, ButtonStyle.Secondary, 0),
        };

        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// For popups whose text has to stay reachable: the body label is kept in m_LblInfo. The object
    /// initializer fills both fields before AddClips and Attach receive the popup, an order to keep
    /// when adding fields.
    /// </summary>
    private static T Message<T>(SceneObject ui, string name, string title, string text, string closeName)
        where T : PopupMessage, new()
    {
        var (obj, _, card) = ShellLayout.PopupFrame(name, ui, new Vector2(520, 280), title);
        var popup = new T
        {
            m_LblInfo = ShellLayout.Body(name + "Text", card, text),
            m_BtnClose = ShellLayout.CardButton(closeName, card, "OK", ButtonStyle.Primary, 0),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// The button held in m_BtnRetry reads "Create room", so its field and object name do not match
    /// what the player sees. The two buttons sit 115 either side of the card's middle, with the
    /// primary one on the right.
    /// </summary>
    private static PopupNotFoundOpponent NotFound(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(NOT_FOUND, ui, new Vector2(560, 300), "No opponent found");
        var popup = new PopupNotFoundOpponent
        {
            m_LblInfo = ShellLayout.Body("NotFoundText", card, "Nobody else is looking for a match right now. Open a room of your own and wait for a challenger?"),
            m_BtnClose = ShellLayout.CardButton(NOT_FOUND_CLOSE, card, "Close", ButtonStyle.Secondary, -115),
            m_BtnRetry = ShellLayout.CardButton(NOT_FOUND_RETRY, card, "Create room", ButtonStyle.Primary, 115),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// The frame is made without a title, and a title label is added by hand so that the popup can
    /// hold a reference to it. Both labels start blank, while the wording sits in titlePopup and
    /// messagePopup. "Stay" is the close button and "Leave" is yesButton, so closing this popup is
    /// the choice that keeps the player in the match.
    /// </summary>
    private static PopupNotification Notify(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(NOTIFY, ui, new Vector2(520, 280));
        var title = WidgetFactory.Label("NotifyTitle", card.Object, string.Empty, UiStyle.HeadingSize, new Vector2(470, 44), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter, bold: true);
        title.Pivot = Anchors.TopCenter;
        var popup = new PopupNotification
        {
            titlePopup = "Leave the match?",
            messagePopup = "If you leave now, the match counts as lost.",
            titleText = title,
            messageText = ShellLayout.Body("NotifyText", card, string.Empty),
            m_BtnClose = ShellLayout.CardButton("NotifyStay", card, "Stay", ButtonStyle.Secondary, -115),
            yesButton = ShellLayout.CardButton("NotifyLeave", card, "Leave", ButtonStyle.Danger, 115),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// Unlike Message, this takes any BasePopup and drops the reference to the body label, so the
    /// popup gets no field for changing its text. Use Message when the words must change after
    /// building.
    /// </summary>
    private static T Simple<T>(SceneObject ui, string name, string title, string text, string closeName, string closeText = "OK")
        where T : BasePopup, new()
    {
        var (obj, _, card) = ShellLayout.PopupFrame(name, ui, new Vector2(520, 280), title);
        ShellLayout.Body(name + "Text", card, text);
        var popup = new T { m_BtnClose = ShellLayout.CardButton(closeName, card, closeText, ButtonStyle.Primary, 0) };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }
}
