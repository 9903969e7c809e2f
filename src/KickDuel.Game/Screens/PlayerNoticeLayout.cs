/*
 * Builds the failure notice on ShellLayout's popup frame, with a title and a text that start out
 * empty for PopupPlayerNotice to hold. The popup gets its widgets and clips first, and is then
 * attached and returned.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

/// <summary>The failure notice's card: a title, the sentence that says what failed, Close and Retry.</summary>
public static class PlayerNoticeLayout
{
    public const string NAME = "PopupPlayerNotice";
    public const string TITLE = "PlayerNoticeTitle";
    public const string TEXT = "PlayerNoticeText";
    public const string CLOSE = "PlayerNoticeClose";
    public const string RETRY = "PlayerNoticeRetry";

    /// <summary>Build it after the screen's other popups, so that it shows over them.</summary>
    public static PopupPlayerNotice Build(SceneObject ui)
    {
        // The component goes on the outer popup object, since the clips address Root/Card beneath
        // it.
        var (obj, _, card) = ShellLayout.PopupFrame(NAME, ui, new Vector2(600, 310));
        var title = WidgetFactory.Label(TITLE, card.Object, string.Empty, UiStyle.HeadingSize, new Vector2(540, 44), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter, bold: true);
        title.Pivot = Anchors.TopCenter;
        title.Color = UiStyle.TextError;
        // Both buttons use the popup's own BUTTON_OFFSET, one negated, so they stay symmetric
        // about the card's centre.
        var popup = new PopupPlayerNotice
        {
            m_LblTitle = title,
            m_LblText = ShellLayout.Body(TEXT, card, string.Empty, 14, 110),
            m_BtnClose = ShellLayout.CardButton(CLOSE, card, PopupPlayerNotice.CLOSE, ButtonStyle.Secondary, -PopupPlayerNotice.BUTTON_OFFSET),
            m_BtnRetry = ShellLayout.CardButton(RETRY, card, "Retry", ButtonStyle.Primary, PopupPlayerNotice.BUTTON_OFFSET),
        };
        // Body colours its label as secondary text; the failure sentence is put back to the main
        // text colour.
        popup.m_LblText.Color = UiStyle.Text;
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }
}
