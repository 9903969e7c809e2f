/*
 * Builds the two popups of a private match and stores them on the MGUIHandler. FriendCode and
 * JoinCode work alike: each takes a frame with a card, puts its widgets in it, gives the popup
 * behaviour its references, adds the clips and attaches it. The labels start with a placeholder, a
 * progress text or nothing, for later code to change.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;
using KickDuel.Net.Protocol;

namespace KickDuel.Game.Screens;

/// <summary>The popups of playing a friend: the private room's code, and the field to join one by its code.</summary>
public static partial class IngameScreen
{
    public const string FRIEND_CODE = "PopupFriendCode";
    public const string FRIEND_CODE_TEXT = "FriendCodeText";
    public const string FRIEND_COPY = "FriendCopy";
    public const string FRIEND_CANCEL = "FriendCancel";
    public const string JOIN_CODE_POPUP = "PopupJoinCode";
    public const string JOIN_CODE_INPUT = "JoinCodeInput";
    public const string JOIN_CODE_ERROR = "JoinCodeError";
    public const string JOIN_CODE_JOIN = "JoinCodeJoin";
    public const string JOIN_CODE_CANCEL = "JoinCodeCancel";

    private static void BuildFriendPopups(SceneObject ui, MGUIHandler controller)
    {
        controller.popupFriendCode = FriendCode(ui);
        controller.popupJoinCode = JoinCode(ui);
    }

    /// <summary>
    /// Until a code is set, the popup shows NO_CODE in large type with the MAKING text under it.
    /// </summary>
    private static PopupFriendCode FriendCode(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(FRIEND_CODE, ui, new Vector2(560, 340), "Play a friend");
        var code = WidgetFactory.Label(FRIEND_CODE_TEXT, card.Object, PopupFriendCode.NO_CODE, UiStyle.TitleSize, new Vector2(420, 70), new Vector2(0, 40), bold: true);
        code.Color = UiStyle.Gold;
        code.HorizontalAlign = HorizontalAlign.Center;
        var popup = new PopupFriendCode
        {
            m_LblCode = code,
            m_LblInfo = ShellLayout.Body(FRIEND_CODE + "Info", card, PopupFriendCode.MAKING, y: -36, height: 60),
            m_BtnCopy = ShellLayout.CardButton(FRIEND_COPY, card, "Copy code", ButtonStyle.Primary, 115),
            m_BtnClose = ShellLayout.CardButton(FRIEND_CANCEL, card, "Cancel", ButtonStyle.Secondary, -115),
            m_hideOnClose = false,
        };
        // Set after the initializer because the label is made inside it.
        popup.m_LblInfo.HorizontalAlign = HorizontalAlign.Center;
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    private static PopupJoinCode JoinCode(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(JOIN_CODE_POPUP, ui, new Vector2(560, 340), "Join with code");
        // Three times the code's length leaves room for separators: n characters with one between
        // each neighbouring pair take 2n - 1, so a code typed or pasted that way is not cut short.
        // This is only a limit on length; the field does not check the code.
        var input = WidgetFactory.TextInput(JOIN_CODE_INPUT, card.Object, "Code from your friend", new Vector2(360, 60), new Vector2(0, 40), maxLength: 3 * RoomCode.Length);
        input.FontSize = UiStyle.HeadingSize;
        // Empty until there is something to report. Its place is fixed, so a message that appears
        // moves neither the field nor the buttons.
        var error = WidgetFactory.Label(JOIN_CODE_ERROR, card.Object, string.Empty, UiStyle.BodySize, new Vector2(500, 34), new Vector2(0, -22));
        error.Color = UiStyle.Gold;
        error.HorizontalAlign = HorizontalAlign.Center;
        var popup = new PopupJoinCode
        {
            m_InputCode = input,
            m_LblError = error,
            m_BtnJoin = ShellLayout.CardButton(JOIN_CODE_JOIN, card, "Join", ButtonStyle.Primary, 115),
            m_BtnClose = ShellLayout.CardButton(JOIN_CODE_CANCEL, card, "Cancel", ButtonStyle.Secondary, -115),
            m_hideOnClose = false,
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }
}
