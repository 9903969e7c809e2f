/*
 * Paints the text field and maps a pointer x back to a caret index. Draw lays down the box, border
 * and focus ring, then adjusts the scroll so the caret stays in view and lets DrawContent add
 * selection, text and caret inside a clip. CaretIndexAt undoes the same padding and scroll, so it
 * depends on the _scroll that the last Draw left. Both measure DisplayText, which is as long as
 * the text, so caret indices hold for a masked field too.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

public sealed partial class TextInput
{
    private const float InnerPadding = 14;
    /// <summary>
    /// In units of the device clock: shown for 0.53, hidden for 0.53, so a full blink takes 1.06.
    /// </summary>
    private const double BlinkHalfPeriod = 0.53;
    private float _scroll;

    /// <summary>The caret shows for half of each blink period, starting at every edit or move.</summary>
    public bool CaretVisible =>
        IsFocused && ((Object.World.Device.Time.Time - _blinkStart) % (2 * BlinkHalfPeriod)) < BlinkHalfPeriod;

    protected override void Draw(WidgetPainter painter)
    {
        var r = painter.Bounds;
        var focused = IsFocused;
        var fade = Interactable ? 1f : 0.5f;
        var state = State;
        var field = state == ButtonVisualState.Pressed ? UiStyle.Field.Lighten(UiStyle.HoverLighten) : UiStyle.Field;
        var border = focused ? UiStyle.Accent : state == ButtonVisualState.Hover ? UiStyle.FieldBorder.Faded(2f) : UiStyle.FieldBorder;
        painter.FillRoundedRect(r, UiStyle.FieldRadius, field.Faded(fade));
        painter.StrokeRoundedRect(r, UiStyle.FieldRadius, 1, border);
        if (focused)
        {
            painter.StrokeRoundedRect(r.Inflate(3), UiStyle.FieldRadius + 3, 2, UiStyle.Accent.WithAlpha(0.45f));
        }

        var inner = new Rect(r.X + InnerPadding, r.Y, r.Width - (2 * InnerPadding), r.Height);
        var shown = DisplayText;
        var textTop = r.Y + ((r.Height - FontSize) / 2);
        if (shown.Length == 0)
        {
            painter.DrawText(Placeholder, new Vector2(inner.X, textTop), FontSize, UiStyle.TextSecondary.Faded(0.6f * fade));
        }

        var caretX = painter.MeasureText(shown[.._caret], FontSize).X;
        // The lower bound pulls in a caret beyond the right edge, the upper bound one beyond the
        // left. With an inner width of 372 (400 less 2 × 14) and caretX 500 the range is 128..500,
        // so a scroll of 0 becomes 128.
        _scroll = Math.Clamp(_scroll, Math.Max(0, caretX - inner.Width), caretX);
        painter.PushClip(inner);
        // Keeps the push and pop paired when a draw call throws: UiDrawPass catches the error and
        // uses the same painter for the next widget.
        try
        {
            DrawContent(painter, inner, shown, textTop, caretX, focused, fade);
        }
        finally
        {
            painter.PopClip();
        }
    }

    private void DrawContent(WidgetPainter painter, Rect inner, string shown, float textTop, float caretX, bool focused, float fade)
    {
        if (SelectionLength > 0 && focused)
        {
            var x0 = painter.MeasureText(shown[..SelectionStart], FontSize).X;
            var x1 = painter.MeasureText(shown[..(SelectionStart + SelectionLength)], FontSize).X;
            painter.FillRect(new Rect(inner.X + x0 - _scroll, textTop - 2, x1 - x0, FontSize + 4), UiStyle.Accent.WithAlpha(0.35f));
        }

        painter.DrawText(shown, new Vector2(inner.X - _scroll, textTop), FontSize, UiStyle.Text.Faded(fade));
        if (CaretVisible)
        {
            var x = inner.X + caretX - _scroll;
            painter.FillRect(new Rect(x, textTop - 2, 2, FontSize + 4), UiStyle.Text);
        }
    }

    /// <summary>The character boundary nearest a local x (layout units from the field's left).</summary>
    private int CaretIndexAt(float localX)
    {
        var renderer = Object.World.Device.Renderer;
        var shown = DisplayText;
        var x = localX - InnerPadding + _scroll;
        var best = 0;
        var bestDist = float.MaxValue;
        // Runs up to Length itself, so the boundary after the last character can win. With
        // boundaries at 0, 10 and 20, an x of 16 gives index 2; on a tie the left one stays.
        for (var i = 0; i <= shown.Length; i++)
        {
            var w = i == 0 ? 0 : renderer.MeasureText(shown[..i], FontSize).X;
            var d = MathF.Abs(w - x);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }

        return best;
    }
}
