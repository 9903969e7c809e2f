/*
 * Draws the painter's basic shapes by mapping local points to window pixels, scaling lengths by
 * PixelScale, tinting the colour and calling the renderer. It works only between Begin and End,
 * since Renderer throws otherwise. Rect shapes use the renderer's own rects while the widget is
 * axis-aligned, and are built from mapped corner or outline points when it is turned or mirrored.
 * Shapes made from other painter methods pass local units and untinted colours on, so that scale
 * and alpha are applied once. Stroke widths never fall below one pixel.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Ui;

public sealed partial class WidgetPainter
{
    /// <summary>
    /// Steps per quarter circle. Both ends are included, so a corner has 7 points and an outline 4
    /// * 7 = 28, the size both callers reserve for RoundedOutline.
    /// </summary>
    private const int CornerSegments = 6;

    public void FillRect(Rect r, Color c)
    {
        if (IsAxisAligned)
        {
            // ToScreen of a rect returns a bounding box, which matches the rect only without
            // rotation; for a turned one it would be too large.
            Renderer.FillRect(ToScreen(r), Tint(c));
            return;
        }

        // The corners run round the edge in order; swapping two would make the polygon cross
        // itself.
        Span<Vector2> pts = [ToScreen(new Vector2(r.X, r.Y)), ToScreen(new Vector2(r.Right, r.Y)), ToScreen(new Vector2(r.Right, r.Bottom)), ToScreen(new Vector2(r.X, r.Bottom))];
        Renderer.FillPolygon(pts, Tint(c));
    }

    public void FillRectGradient(Rect r, Color top, Color bottom)
    {
        if (IsAxisAligned)
        {
            Renderer.FillRectGradient(ToScreen(r), Tint(top), Tint(bottom));
            return;
        }

        // A turned rect gets one flat colour halfway between the two. It is passed untinted
        // because FillRect tints it; tinting here too would apply the group alpha twice.
        FillRect(r, Color.Lerp(top, bottom, 0.5f));
    }

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        // The radius is limited to half the shorter side: 30 on a 100 by 20 rect becomes 10. At
        // zero the plain rect path takes over.
        radius = ClampRadius(r, radius);
        if (radius <= 0)
        {
            FillRect(r, c);
            return;
        }

        if (IsAxisAligned)
        {
            Renderer.FillRoundedRect(ToScreen(r), radius * PixelScale, Tint(c));
            return;
        }

        Span<Vector2> pts = stackalloc Vector2[4 * (CornerSegments + 1)];
        RoundedOutline(r, radius, pts);
        Renderer.FillPolygon(pts, Tint(c));
    }

    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c)
    {
        radius = ClampRadius(r, radius);
        if (IsAxisAligned)
        {
            Renderer.StrokeRoundedRect(ToScreen(r), radius * PixelScale, MathF.Max(1, thickness * PixelScale), Tint(c));
            return;
        }

        Span<Vector2> pts = stackalloc Vector2[4 * (CornerSegments + 1)];
        RoundedOutline(r, radius, pts);
        for (var i = 0; i < pts.Length; i++)
        {
            // The points are already in pixels, so they go straight to the renderer; the painter's
            // own Line would map them again. The modulo joins the last point to the first and
            // closes the ring.
            Renderer.Line(pts[i], pts[(i + 1) % pts.Length], MathF.Max(1, thickness * PixelScale), Tint(c));
        }
    }

    /// <summary>
    /// A circle looks the same at any angle, so mapping the centre and scaling the radius is
    /// enough, with no separate turned path.
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color c) =>
        Renderer.FillCircle(ToScreen(center), radius * PixelScale, Tint(c));

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c) =>
        Renderer.StrokeCircle(ToScreen(center), radius * PixelScale, MathF.Max(1, thickness * PixelScale), Tint(c));

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c)
    {
        var scale = PixelScale;
        Renderer.FillEllipse(ToScreen(center), radiusX * scale, radiusY * scale, Tint(c));
    }

    /// <summary>An arc as a polyline; degrees from the +x axis, clockwise on screen (local y is down).</summary>
    public void StrokeArc(Vector2 center, float radius, float startDegrees, float sweepDegrees, float thickness, Color c)
    {
        // One segment per started ten degrees, but at least four: a sweep of 95 gives 10 and a
        // sweep of 20 gives 4. The sign is dropped only for this count, so a negative sweep still
        // runs the other way.
        var segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / 10f));
        var width = MathF.Max(1, thickness * PixelScale);
        var tint = Tint(c);
        var prev = ToScreen(center + (Direction(startDegrees) * radius));
        for (var i = 1; i <= segments; i++)
        {
            // Each angle is worked out from the start and not added up, so the last point lands on
            // the end of the sweep without built-up rounding.
            var next = ToScreen(center + (Direction(startDegrees + (sweepDegrees * i / segments)) * radius));
            Renderer.Line(prev, next, width, tint);
            prev = next;
        }
    }

    /// <summary>The gold ring around a widget that holds the keyboard focus.</summary>
    public void FocusRing(Rect r, float radius) =>
        StrokeRoundedRect(new Rect(r.X - 5, r.Y - 5, r.Width + 10, r.Height + 10), radius + 5, 2.5f, UiStyle.Gold);

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) =>
        Renderer.Line(ToScreen(a), ToScreen(b), MathF.Max(1, thickness * PixelScale), Tint(c));

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) =>
        Renderer.FillTriangle(ToScreen(a), ToScreen(b), ToScreen(c), Tint(color));

    /// <summary>The whole picture stretched into a local rect, turned with the widget.</summary>
    public void DrawPicture(Picture picture, Rect r, Color tint)
    {
        var center = ToScreen(r.Center);
        var size = new Vector2(r.Width, r.Height) * PixelScale;
        // The target is the unturned rect around the mapped centre, with the rotation passed
        // separately. A bounding box would grow with the angle: a 100 by 100 picture at 45 degrees
        // would get about 141.
        var dest = new Rect(center.X - (size.X / 2), center.Y - (size.Y / 2), size.X, size.Y);
        Renderer.DrawPicture(picture, new Rect(0, 0, picture.Width, picture.Height), dest, size / 2, ScreenRotation, Tint(tint));
    }

    /// <summary>A soft drop shadow: a few widening, fading layers below the shape.</summary>
    public void SoftShadow(Rect r, float radius, float offsetY, float spread, Color c)
    {
        const int layers = 4;
        for (var i = layers; i >= 1; i--)
        {
            // Runs from the widest layer inwards: a spread of 12 gives 12, 9, 6 and 3. The radius
            // grows by the same amount, which keeps the corners concentric.
            var grow = spread * i / layers;
            var layer = new Rect(r.X - grow, r.Y - grow + offsetY, r.Width + (2 * grow), r.Height + (2 * grow));
            FillRoundedRect(layer, radius + grow, c.Faded(1f / (layers + 1)));
        }
    }

    private static Vector2 Direction(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(cos, sin);
    }

    /// <summary>
    /// The rect's sides must not be negative, because Math.Clamp throws when its upper limit is
    /// below zero here.
    /// </summary>
    private static float ClampRadius(Rect r, float radius) =>
        Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) / 2);

    /// <summary>
    /// Writes the outline in pixels, clockwise in local space from the top-right corner. The span
    /// needs room for all 28 points, or the indexing throws.
    /// </summary>
    private void RoundedOutline(Rect r, float radius, Span<Vector2> into)
    {
        // This order has to match the start angles of -90, 0, 90 and 180 degrees below. On a 100
        // by 40 rect at the origin with radius 10, the first corner runs from (90, 0) to (100, 10)
        // and the next starts at (100, 30); joining those two makes the straight side.
        Span<Vector2> centers = [new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius), new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius)];
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = (-90f + (90f * corner)) * (MathF.PI / 180f);
            for (var s = 0; s <= CornerSegments; s++)
            {
                var a = start + (MathF.PI / 2 * s / CornerSegments);
                into[k++] = ToScreen(centers[corner] + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius));
            }
        }
    }
}
