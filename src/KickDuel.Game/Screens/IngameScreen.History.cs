/*
 * Builds the match history popup: one card with four parts in the same place, for the list, the
 * spinner, the failure and the empty note. BuildHistory collects the parts and their changing
 * widgets into a WGPHistoryPopup, which gets its clips and is then attached. Each part starts
 * inactive, and so does each line of the list. HistoryColumns sets the place of both the column
 * heads and the cells, so the two stay aligned.
 */
using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Screens;

public static partial class IngameScreen
{
    public const string HISTORY_POPUP = "PopupHistory";
    public const string HISTORY_BUTTON = "BtnHistory";
    public const string HISTORY_LOADING = "HistoryLoading";
    public const string HISTORY_FAILED = "HistoryFailed";
    public const string HISTORY_REASON = "HistoryReason";
    public const string HISTORY_RETRY = "BtnHistoryRetry";
    public const string HISTORY_EMPTY = "HistoryEmpty";
    public const string HISTORY_LIST = "HistoryList";
    public const string HISTORY_ROW = "HistoryRow";
    public const string HISTORY_NEWER = "BtnHistoryNewer";
    public const string HISTORY_OLDER = "BtnHistoryOlder";
    public const string HISTORY_RANGE = "HistoryRange";
    public const string HISTORY_CLOSE = "BtnHistoryClose";
    public const string HISTORY_SCROLL = "HistoryScroll";

    /// <summary>Lines on screen at once.</summary>
    public const int HISTORY_ROWS = 7;

    /// <summary>
    /// The distance from one row to the next; a line itself is 44 high, so 4 stays clear between
    /// two.
    /// </summary>
    private const float HistoryRowH = 48;
    /// <summary>
    /// Counted down from the card's top. The column heads fill -80 to -104, which leaves 8 above
    /// the first row. Seven rows then end at -112 - 336 = -448, so 132 of the card's height of 580
    /// is left for the buttons.
    /// </summary>
    private const float HistoryTop = -112;
    /// <summary>
    /// The last column ends at 660 + 120 = 780 and the scroll track begins at 820 - 14 - 6 = 800,
    /// so the columns can grow by 20 before the card must.
    /// </summary>
    private static readonly Vector2 HistoryCard = new(820, 580);

    // Left edge and width of each column, from the card's left edge.
    private static readonly ImmutableArray<(string Name, string Caption, float X, float W, bool Right)> HistoryColumns =
    [
        ("Date", "Date", 24, 170, false),
        ("Opponent", "Opponent", 200, 170, false),
        ("Game", "Game", 376, 90, false),
        ("Result", "Result", 472, 80, false),
        ("Change", "Stake", 558, 80, true),
        ("State", "State", 660, 120, false),
    ];

    /// <summary>The match history popup: a card with the list, the spinner, the failure and the empty note in one place.</summary>
    public static WGPHistoryPopup BuildHistory(SceneObject ui)
    {
        var (obj, _, card) = ShellLayout.PopupFrame(HISTORY_POPUP, ui, HistoryCard, "Match history");

        // Nearly opaque: the menu's big words behind would show through the rows.
        card.Color = Engine.Graphics.Color.FromHex("#101826", 0.97f);
        var (list, area, rows, newer, older, range, track, thumb) = HistoryList(card);
        var (failed, reason, retry) = HistoryFailed(card);
        // Placed from the card's middle: 80 is half the button's width of 160, so its right edge
        // ends UiStyle.Padding inside the card. It sits on the card and not in a part, so it stays
        // whichever part shows.
        var close = ShellLayout.CardButton(HISTORY_CLOSE, card, "Close", ButtonStyle.Primary, (HistoryCard.X / 2) - UiStyle.Padding - 80, 160);
        // With m_backCloses on and m_BtnClose set, KeyboardPlay can answer Esc or the gamepad's B
        // by clicking Close.
        var popup = new WGPHistoryPopup
        {
            m_loadingPart = HistoryLoading(card),
            m_failedPart = failed,
            m_emptyPart = HistoryEmpty(card),
            m_listPart = list,
            m_failedReasonText = reason,
            m_retryButton = retry,
            m_listArea = area,
            m_rows = rows,
            m_newerButton = newer,
            m_olderButton = older,
            m_rangeText = range,
            m_scrollTrack = track,
            m_scrollThumb = thumb,
            m_BtnClose = close,
            m_backCloses = true,
        };
        ShellLayout.AddClips(popup);
        obj.Attach(popup);
        return popup;
    }

    /// <summary>
    /// Makes a fixed set of seven lines, so a longer history has to be shown by filling the same
    /// lines again. That is why the rows, the range label and the scroll thumb are all handed back.
    /// </summary>
    private static (SceneObject Part, Widget Area, List<HistoryRow> Rows, Button Newer, Button Older, Label Range, Image Track, Image Thumb) HistoryList(Image card)
    {
        var part = AccountPart(card, HISTORY_LIST);
        foreach (var (name, caption, x, w, right) in HistoryColumns)
        {
            var head = WidgetFactory.Label("Head" + name, part.Object, caption, UiStyle.SmallSize, new Vector2(w, 24), new Vector2(x, -80), Anchors.TopLeft, bold: true);
            head.Pivot = Anchors.TopLeft;
            head.HorizontalAlign = right ? HorizontalAlign.Right : HorizontalAlign.Left;
            head.Color = UiStyle.TextSecondary;
        }

        // Covers the same rectangle as the rows, 788 by 336, but is their sibling and not their
        // parent: moving it would not move them.
        var area = WidgetFactory.Create<Widget>("HistoryArea", part.Object, new Vector2(HistoryCard.X - 32, HISTORY_ROWS * HistoryRowH), new Vector2(16, HistoryTop), Anchors.TopLeft, Anchors.TopLeft);
        area.RaycastTarget = false;
        var rows = new List<HistoryRow>(HISTORY_ROWS);
        for (var i = 0; i < HISTORY_ROWS; i++)
        {
            rows.Add(HistoryLine(part.Object, i));
        }

        var track = WidgetFactory.Image(HISTORY_SCROLL, part.Object, new Vector2(6, HISTORY_ROWS * HistoryRowH), Engine.Graphics.Color.White.WithAlpha(0.08f), ImageShape.RoundedRect, new Vector2(-14, HistoryTop), Anchors.TopRight);
        track.Pivot = Anchors.TopRight;
        track.CornerRadius = 3;
        track.RaycastTarget = false;
        // The thumb hangs from the top of its track, so its y runs from 0 down to its height less
        // 336, which is -276 at the starting height of 60.
        var thumb = WidgetFactory.Image("Thumb", track.Object, new Vector2(6, 60), UiStyle.Accent.WithAlpha(0.8f), ImageShape.RoundedRect, Vector2.Zero, Anchors.TopCenter);
        thumb.Pivot = Anchors.TopCenter;
        thumb.CornerRadius = 3;
        thumb.RaycastTarget = false;

        // Counted from the left padding, Newer takes 0 to 140, Older 152 to 292 and the range text
        // 310 to 470.
        var newer = WidgetFactory.Button(HISTORY_NEWER, part.Object, "▲ Newer", ButtonStyle.Secondary, new Vector2(140, ShellLayout.BUTTON_H), new Vector2(UiStyle.Padding, UiStyle.Padding), Anchors.BottomLeft);
        newer.Pivot = Anchors.BottomLeft;
        var older = WidgetFactory.Button(HISTORY_OLDER, part.Object, "▼ Older", ButtonStyle.Secondary, new Vector2(140, ShellLayout.BUTTON_H), new Vector2(UiStyle.Padding + 152, UiStyle.Padding), Anchors.BottomLeft);
        older.Pivot = Anchors.BottomLeft;
        var range = WidgetFactory.Label(HISTORY_RANGE, part.Object, string.Empty, UiStyle.SmallSize, new Vector2(160, ShellLayout.BUTTON_H), new Vector2(UiStyle.Padding + 310, UiStyle.Padding), Anchors.BottomLeft);
        range.Pivot = Anchors.BottomLeft;
        range.HorizontalAlign = HorizontalAlign.Left;
        range.Color = UiStyle.TextSecondary;
        part.Object.SetActive(false);
        return (part.Object, area, rows, newer, older, range, track, thumb);
    }

    /// <summary>
    /// Index 2, for example, gives HistoryRow2 at y = -112 - 96 = -208, with the stronger tint of
    /// the even rows. The line starts inactive, so one without an entry need not show as an empty
    /// stripe.
    /// </summary>
    private static HistoryRow HistoryLine(SceneObject part, int index)
    {
        var line = WidgetFactory.Create<Image>(HISTORY_ROW + index, part, new Vector2(HistoryCard.X - 32, HistoryRowH - 4), new Vector2(16, HistoryTop - (index * HistoryRowH)), Anchors.TopLeft, Anchors.TopLeft);
        line.Color = Engine.Graphics.Color.White.WithAlpha(index % 2 == 0 ? 0.05f : 0.02f);
        line.Shape = ImageShape.RoundedRect;
        line.CornerRadius = 8;
        line.RaycastTarget = false;
        var cells = new Label[HistoryColumns.Length];
        for (var c = 0; c < HistoryColumns.Length; c++)
        {
            var (name, _, x, w, right) = HistoryColumns[c];
            // Columns count from the card's left edge but cells from the line's, which lies 16
            // further in: Opponent at 200 becomes 184 and lands under its head. Cells 3 and 4,
            // Result and Change, are bold.
            var cell = WidgetFactory.Label(name, line.Object, string.Empty, UiStyle.SmallSize + 2, new Vector2(w, HistoryRowH - 4), new Vector2(x - 16, 0), Anchors.MiddleLeft, bold: c is 3 or 4);
            cell.Pivot = Anchors.MiddleLeft;
            cell.HorizontalAlign = right ? HorizontalAlign.Right : HorizontalAlign.Left;
            cells[c] = cell;
        }

        cells[0].Color = UiStyle.TextSecondary;
        // Cells are matched to fields by position alone. Moving a column in HistoryColumns means
        // changing these indexes, the bold pair and the tinted first cell too, and the compiler
        // will not notice if they disagree.
        var row = new HistoryRow { m_date = cells[0], m_opponent = cells[1], m_game = cells[2], m_result = cells[3], m_change = cells[4], m_state = cells[5] };
        line.Object.Attach(row);
        line.Object.SetActive(false);
        return row;
    }

    /// <summary>
    /// Unlike the account's waiting part, this one has no plate, so a list left active would show
    /// behind the spinner.
    /// </summary>
    private static SceneObject HistoryLoading(Image card)
    {
        var part = AccountPart(card, HISTORY_LOADING);
        var icon = WidgetFactory.Image("WaitingIcon", part.Object, new Vector2(80, 80), UiStyle.Accent, ImageShape.Ring, new Vector2(0, 30));
        icon.RingThickness = 8;
        icon.ArcDegrees = 270;
        icon.RaycastTarget = false;
        icon.Object.AddBehaviour<WGPWaitingIcon>();
        var status = WidgetFactory.Label("Status", part.Object, WGPHistoryPopup.LOADING, UiStyle.BodySize, new Vector2(560, 40), new Vector2(0, -60));
        status.Color = UiStyle.TextSecondary;
        part.Object.SetActive(false);
        return part.Object;
    }

    /// <summary>
    /// Retry starts in the same corner as the list's Newer button, so the two parts would collide
    /// if both were active.
    /// </summary>
    private static (SceneObject Part, Label Reason, Button Retry) HistoryFailed(Image card)
    {
        var part = AccountPart(card, HISTORY_FAILED);
        var head = WidgetFactory.Label("FailedTitle", part.Object, "Could not read your matches", UiStyle.BodySize, new Vector2(720, 36), new Vector2(0, 60), bold: true);
        head.Color = UiStyle.TextError;
        var reason = WidgetFactory.Label(HISTORY_REASON, part.Object, string.Empty, UiStyle.BodySize, new Vector2(720, 90), new Vector2(0, -10));
        reason.WordWrap = true;
        reason.Color = UiStyle.TextSecondary;
        var retry = WidgetFactory.Button(HISTORY_RETRY, part.Object, "Retry", ButtonStyle.Secondary, new Vector2(160, ShellLayout.BUTTON_H), new Vector2(UiStyle.Padding, UiStyle.Padding), Anchors.BottomLeft);
        retry.Pivot = Anchors.BottomLeft;
        part.Object.SetActive(false);
        return (part.Object, reason, retry);
    }

    /// <summary>
    /// Both texts are fixed, so only the part itself is returned.
    /// </summary>
    private static SceneObject HistoryEmpty(Image card)
    {
        var part = AccountPart(card, HISTORY_EMPTY);
        var head = WidgetFactory.Label("EmptyTitle", part.Object, WGPHistoryPopup.EMPTY, UiStyle.HeadingSize, new Vector2(720, 44), new Vector2(0, 30), bold: true);
        head.Color = UiStyle.Text;
        var body = WidgetFactory.Label("EmptyBody", part.Object, "Your staked matches will show here, newest first.", UiStyle.BodySize, new Vector2(720, 40), new Vector2(0, -24));
        body.Color = UiStyle.TextSecondary;
        part.Object.SetActive(false);
        return part.Object;
    }
}
