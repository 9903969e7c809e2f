/*
 * Builds the "How to play" card from a table of headings and texts and stores its popup on the UI
 * controller. BuildRules turns each table entry into a gold heading on the left and a wrapped text
 * on the right, stepping down by a fixed row height. It then adds the close button and attaches
 * the popup, all before BuildMatchScreen attaches the controller.
 */
using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string RULES_CARD = "PopupRules";
    public const string RULES_CLOSE = "RulesOk";
    public const string RULES_TITLE = "How to play";

    /// <summary>The card's rows, top to bottom: a heading and its text. One row per subject, so a new one is one line.</summary>
    public static readonly ImmutableArray<(string Heading, string Text)> RULES_ROWS =
    [
        ("Roles", "You and your opponent take turns: one kicks, the other keeps goal, and you swap after every shot."),
        ("Your pick", "Move the marker onto one of the three spots in the goal and press SHOOT or SAVE before the countdown ends. A kick scores unless the keeper picked the same spot; no pick misses the kick or lets the goal in."),
        ("The end", "The match ends after the 4th or 6th shot when one player leads by two goals, and after the 7th shot at the latest. More goals wins the stake; a draw gives both stakes back."),
        ("Keys", "Mouse: drag the marker, click the buttons. 1, 2, 3 or Left, Up, Right: aim at the left, top or right spot. Space or Enter: shoot or save. Esc: leave the match."),
        ("Leaving", "Leaving a started match loses your stake to your opponent. Before the first round both stakes come back. A practice match against the computer stakes nothing."),
    ];

    /// <summary>
    /// Also sets the text box height: 84 - 6 = 78, which leaves a gap of 6 between one row's text
    /// and the next.
    /// </summary>
    private const float RULES_ROW_H = 84;

    private static void BuildRules(SceneObject ui, MGUIHandler controller)
    {
        // The card's size is fixed and does not grow with the table. Five rows end 496 below the
        // top edge; a sixth would end at 580 of 640, so check the room left for the button before
        // adding one.
        var (obj, _, card) = ShellLayout.PopupFrame(RULES_CARD, ui, new Vector2(900, 640), RULES_TITLE);
        for (var i = 0; i < RULES_ROWS.Length; i++)
        {
            var (heading, text) = RULES_ROWS[i];
            // Offsets run downwards from the card's top: -84, -168, -252, -336, -420. The first
            // -84 is a separate literal, so changing RULES_ROW_H does not move the first row.
            var y = -84 - (i * RULES_ROW_H);
            var head = WidgetFactory.Label("Heading" + i, card.Object, heading, UiStyle.BodySize - 2, new Vector2(150, 30), new Vector2(UiStyle.Padding + 8, y), Anchors.TopLeft, bold: true);
            head.Pivot = Anchors.TopLeft;
            head.HorizontalAlign = HorizontalAlign.Left;
            head.VerticalAlign = VerticalAlign.Top;
            head.Color = UiStyle.Gold;
            // The text is anchored to the right edge and the heading to the left. Their widths,
            // 680 and 150, leave 70 of the card's 900 for both side insets and the gap between the
            // columns.
            var body = WidgetFactory.Label("Text" + i, card.Object, text, UiStyle.SmallSize + 2, new Vector2(680, RULES_ROW_H - 6), new Vector2(-UiStyle.Padding - 8, y + 2), Anchors.TopRight);
            body.Pivot = Anchors.TopRight;
            body.HorizontalAlign = HorizontalAlign.Left;
            body.VerticalAlign = VerticalAlign.Top;
            body.WordWrap = true;
        }

        var popup = new PopupRules
        {
            m_BtnClose = ShellLayout.CardButton(RULES_CLOSE, card, "Got it", ButtonStyle.Primary, 0),
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        controller.popupRules = popup;
    }
}
