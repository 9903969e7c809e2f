using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

public sealed partial class WidgetPainter
{
    /// <summary>Text size in layout units, as the renderer measures it at that size.</summary>
    public Vector2 MeasureText(string text, float size, bool bold = false) =>
        text.Length == 0 ? new Vector2(0, size) : Renderer.MeasureText(text, size, bold);

    /// <summary>One line of text with its top-left at a local point.</summary>
    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false, float outline = 0, Color outlineColor = default)
    {
        if (text.Length == 0 || size <= 0)
        {
            return;
        }

        var px = size * PixelScale;
        var at = ToScreen(topLeft);
        if (!IsAxisAligned)
        {
            // Upright text: keep the line's centre where the turned box puts it.
            var m = MeasureText(text, size, bold);
            var centre = ToScreen(topLeft + (m / 2));
            var pm = Renderer.MeasureText(text, px, bold);
            at = centre - (pm / 2);
        }

        if (outline > 0)
        {
            var o = MathF.Max(1, outline * PixelScale);
            var oc = Tint(outlineColor);
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                Renderer.DrawText(text, at + new Vector2(cos * o, sin * o), px, oc, bold);
            }
        }

        Renderer.DrawText(text, at, px, Tint(c), bold);
    }

    /// <summary>One line aligned inside a local box.</summary>
    public void DrawText(string text, Rect box, float size, Color c, bool bold, HorizontalAlign h, VerticalAlign v)
    {
        var m = MeasureText(text, size, bold);
        DrawText(text, AlignIn(box, m, h, v), size, c, bold);
    }

    public static Vector2 AlignIn(Rect box, Vector2 content, HorizontalAlign h, VerticalAlign v)
    {
        var x = h switch
        {
            HorizontalAlign.Left => box.X,
            HorizontalAlign.Right => box.Right - content.X,
            _ => box.X + ((box.Width - content.X) / 2),
        };
        var y = v switch
        {
            VerticalAlign.Top => box.Y,
            VerticalAlign.Bottom => box.Bottom - content.Y,
            _ => box.Y + ((box.Height - content.Y) / 2),
        };
        return new Vector2(x, y);
    }

    /// <summary>Clips to a local rect's bounding box until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect local) => Renderer.PushClip(ToScreen(local));

    public void PopClip() => Renderer.PopClip();
}
