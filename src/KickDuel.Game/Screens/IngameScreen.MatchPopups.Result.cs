/*
 * Builds the popup that closes a match: a ribbon with the outcome, an avatar, a name, the rounds
 * won and the buttons to leave or play again. Result creates the widgets, then hands PopupResult
 * their references together with a table of one ResultInfo per outcome, whose ribbons are painted
 * by Banner. Title, name, stake change and reason start empty, because the outcome is unknown when
 * the screen is built. Vertical positions are fixed offsets from the card's centre, so moving one
 * line means checking its neighbours.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string RESULT = "PopupResult";
    public const string RESULT_TITLE = "ResultTitle";
    public const string RESULT_NAME = "WinnerName";
    public const string RESULT_SCORE = "WinnerScore";
    public const string RESULT_CLOSE = "ResultOk";
    public const string RESULT_TOKENS = "TokenChange";
    public const string RESULT_REASON = "ResultReason";
    public const string RESULT_REMATCH = "Rematch";
    public const string RESULT_REMATCH_LINE = "RematchLine";
    public const string VICTORY = "VICTORY";
    public const string DEFEAT = "DEFEAT";
    public const string DRAW = "DRAW";

    /// <summary>
    /// Used for both the ribbon and the title of a defeat, so the two stay in the same colour.
    /// </summary>
    private static readonly Color s_defeat = Color.FromHex("#C96B6B");

    private static PopupResult Result(SceneObject ui)
    {
        // No title is passed to the frame, unlike in Ready; the ribbon below takes that place.
        var (obj, _, card) = ShellLayout.PopupFrame(RESULT, ui, new Vector2(560, 530));
        // The size equals the W and H of the picture painted in Banner, so the ribbon is shown
        // without scaling; change both together.
        var banner = WidgetFactory.Create<Image>("TitleBanner", card.Object, new Vector2(440, 84), new Vector2(0, -UiStyle.Padding), Anchors.TopCenter);
        banner.RaycastTarget = false;
        var title = WidgetFactory.Label(RESULT_TITLE, banner.Object, string.Empty, UiStyle.TitleSize, new Vector2(420, 70), bold: true);
        title.OutlineWidth = 3;

        var avatar = Face("WinnerAvatar", card.Object, 110, UiStyle.You, new Vector2(0, 22));
        avatar.BorderWidth = 4;
        avatar.BorderColor = UiStyle.Gold;
        var name = WidgetFactory.Label(RESULT_NAME, card.Object, string.Empty, UiStyle.HeadingSize, new Vector2(500, 44), new Vector2(0, -60), bold: true);
        // The right-aligned caption ends at x 22 (-78 plus half of 200) and the score box begins
        // at x 30 (110 minus half of 160), which keeps a gap of 8 whatever the length of the
        // score.
        var caption = WidgetFactory.Label("WinsCaption", card.Object, "Rounds won", UiStyle.SmallSize, new Vector2(200, 24), new Vector2(-78, -100));
        caption.Color = UiStyle.TextSecondary;
        caption.HorizontalAlign = HorizontalAlign.Right;
        // Wide enough for both round wins ("3 – 3"); its left edge stays beside the caption.
        var score = WidgetFactory.Label(RESULT_SCORE, card.Object, "0", UiStyle.HeadingSize, new Vector2(160, 40), new Vector2(110, -100), bold: true);
        score.Color = UiStyle.Gold;
        score.HorizontalAlign = HorizontalAlign.Left;
        var tokens = WidgetFactory.Label(RESULT_TOKENS, card.Object, string.Empty, UiStyle.BodySize, new Vector2(300, 30), new Vector2(0, -138), bold: true);
        // Stake change and reason begin inactive, so a result that has neither shows no blank line
        // being filled; whoever writes the text must also activate the object.
        tokens.Object.SetActive(false);
        // Between the title and the face: the card has no room below the stake line.
        var reason = WidgetFactory.Label(RESULT_REASON, card.Object, string.Empty, UiStyle.SmallSize, new Vector2(500, 26), new Vector2(0, 102));
        reason.Color = UiStyle.TextSecondary;
        reason.Object.SetActive(false);

        var popup = new PopupResult
        {
            m_ImgWinerTitle = banner,
            m_LblWinerTitle = title,
            m_ImgWinerAvatar = avatar,
            m_LblWinerName = name,
            m_LblWinerScore = score,
            m_LblTokenChange = tokens,
            m_LblReason = reason,
            m_InfoResult =
            [
                new ResultInfo(MatchResult.Win, Banner(UiStyle.Gold), VICTORY, UiStyle.Gold),
                new ResultInfo(MatchResult.Lose, Banner(s_defeat), DEFEAT, s_defeat),
                new ResultInfo(MatchResult.Draw, Banner(Color.White), DRAW, Color.White),
            ],
            m_BtnClose = ShellLayout.CardButton(RESULT_CLOSE, card, "Back to menu", ButtonStyle.Secondary, -PopupResult.REMATCH_BUTTON_X, 220),
            m_BtnRematch = ShellLayout.CardButton(RESULT_REMATCH, card, "Rematch", ButtonStyle.Primary, PopupResult.REMATCH_BUTTON_X, 220),
            m_LblRematch = RematchLine(card),
        };
        // Clips are added before the popup is attached, the same order that Ready and RoundEnd
        // keep.
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>How the rematch stands, between the stake line and the buttons; hidden until one is offered.</summary>
    private static Label RematchLine(Image card)
    {
        // At y -170 and 26 tall the line spans -157 to -183, just under the stake line, which ends
        // at -153.
        var line = WidgetFactory.Label(RESULT_REMATCH_LINE, card.Object, string.Empty, UiStyle.SmallSize, new Vector2(500, 26), new Vector2(0, -170));
        line.Color = UiStyle.TextSecondary;
        line.Object.SetActive(false);
        return line;
    }

    /// <summary>
    /// Shorthand for a centred face. It forwards to the overload with an anchor, so the drawing
    /// exists only once.
    /// </summary>
    private static Image Face(string name, SceneObject parent, float size, Color color, Vector2 position) =>
        Face(name, parent, size, color, position, Anchors.Center);

    /// <summary>A ribbon behind a result's title: a soft band in its colour with notched ends.</summary>
    private static Picture Banner(Color color)
    {
        // Each call paints a new picture, so the three outcomes do not share pixels.
        const int W = 440;
        const int H = 84;
        var canvas = new PictureCanvas(new Picture(W, H));
        // The cleared pixels keep the ribbon's own colour at zero alpha, so only their opacity
        // differs from the band.
        canvas.Clear(color.WithAlpha(0));
        var band = color.WithAlpha(0.16f);
        // The points run round the outline. The two at half height, x 412 and x 28, lie 28 inside
        // the ends and cut the notches.
        canvas.FillPolygon([new(0, 8), new(W, 8), new(W - 28, H / 2f), new(W, H - 8), new(0, H - 8), new(28, H / 2f)], band);
        var edge = color.WithAlpha(0.55f);
        canvas.FillRect(new Rect(40, 8, W - 80, 3), edge);
        // Starting at 73 and 3 tall, this strip ends at 76, exactly the band's lower edge. Both
        // strips run from x 40 to 400, clear of the notches.
        canvas.FillRect(new Rect(40, H - 11, W - 80, 3), edge);
        canvas.Picture.MarkChanged();
        return canvas.Picture;
    }
}
