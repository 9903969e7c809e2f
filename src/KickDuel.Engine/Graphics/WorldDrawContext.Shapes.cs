/*
 * Draws shapes given in the context's current space by mapping them to screen coordinates and
 * passing them to Renderer. Circles, ellipses and rectangles first test whether the current
 * transform lets a native renderer primitive represent them; if not, they are traced as points,
 * mapped one by one, and drawn as a polygon or a closed chain of lines. Positions go through
 * ToScreenPoint, lengths through AxisScale or UniformScale, and colours through Tinted, so a new
 * shape needs all three conversions.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

public sealed partial class WorldDrawContext
{
    private const int EllipseSegments = 32;
    private const int CornerSegments = 6;

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0)
        {
            return;
        }

        // One screen radius can describe the result only if both axes scale alike; with scales of
        // 2 and 1 the circle becomes an ellipse and takes the polygon path.
        if (IsConformal)
        {
            Renderer.FillCircle(ToScreenPoint(center), radius * AxisScale.X, Tinted(color));
            return;
        }

        FillEllipseAsPolygon(center, radius, radius, color);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0 || thickness <= 0)
        {
            return;
        }

        if (IsConformal)
        {
            Renderer.StrokeCircle(ToScreenPoint(center), radius * AxisScale.X, thickness * AxisScale.X, Tinted(color));
            return;
        }

        var pts = EllipsePoints(center, radius, radius);
        // The points are already on screen, so the thickness needs its own conversion; one uniform
        // scale keeps the stroke equally wide all round, even where the outline is stretched.
        var px = thickness * UniformScale;
        for (var i = 0; i < pts.Length; i++)
        {
            Renderer.Line(pts[i], pts[(i + 1) % pts.Length], px, Tinted(color));
        }
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color color)
    {
        if (radiusX <= 0 || radiusY <= 0)
        {
            return;
        }

        // Unequal scales are fine here because each radius is multiplied by its own axis; only
        // rotation or skew forces the polygon.
        if (IsAxisAligned)
        {
            var a = AxisScale;
            Renderer.FillEllipse(ToScreenPoint(center), radiusX * a.X, radiusY * a.Y, Tinted(color));
            return;
        }

        FillEllipseAsPolygon(center, radiusX, radiusY, color);
    }

    /// <summary>A straight stroke; the thickness is in world units.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color color)
    {
        if (thickness <= 0)
        {
            return;
        }

        Renderer.Line(ToScreenPoint(a), ToScreenPoint(b), thickness * UniformScale, Tinted(color));
    }

    /// <summary>A thick stroke with round ends (a limb): a line of width 2 × radius and a disc at each end.</summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Color color)
    {
        if (radius <= 0)
        {
            return;
        }

        // Ends closer than about 0.0001 units give the line no usable direction, and the discs
        // below cover the shape by themselves.
        if (Vector2.DistanceSquared(a, b) > 1e-8f)
        {
            Line(a, b, 2 * radius, color);
        }

        FillCircle(a, radius, color);
        FillCircle(b, radius, color);
    }

    /// <summary>A convex polygon given in the current space, points in order (either winding).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        var pts = Points(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            pts[i] = ToScreenPoint(points[i]);
        }

        Renderer.FillPolygon(pts, Tinted(color));
    }

    public void FillRect(Vector2 center, Vector2 size, Color color)
    {
        // A screen rectangle cannot express rotation, so other spaces send the four mapped
        // corners, in order around the box, as a polygon.
        if (IsAxisAligned)
        {
            Renderer.FillRect(ScreenRect(center, size), Tinted(color));
            return;
        }

        var h = size / 2;
        var pts = Points(4);
        pts[0] = ToScreenPoint(center + new Vector2(-h.X, -h.Y));
        pts[1] = ToScreenPoint(center + new Vector2(h.X, -h.Y));
        pts[2] = ToScreenPoint(center + new Vector2(h.X, h.Y));
        pts[3] = ToScreenPoint(center + new Vector2(-h.X, h.Y));
        Renderer.FillPolygon(pts, Tinted(color));
    }

    /// <summary>A vertical gradient (top colour at the space's +y side); rotated spaces get the mean colour.</summary>
    public void FillRectGradient(Vector2 center, Vector2 size, Color top, Color bottom)
    {
        // A negative M22 means that growing y moves up the screen, so the top colour belongs at
        // the screen rectangle's upper edge. Upright spaces that fail this test also get the mean
        // colour.
        if (IsAxisAligned && _toScreen.M22 < 0)
        {
            Renderer.FillRectGradient(ScreenRect(center, size), Tinted(top), Tinted(bottom));
            return;
        }

        FillRect(center, size, Color.Lerp(top, bottom, 0.5f));
    }

    public void FillRoundedRect(Vector2 center, Vector2 size, float cornerRadius, Color color)
    {
        // Limits the radius to half the shorter side so that opposite arcs cannot overlap: size
        // (4, -2) with radius 3 gives 1. Without Abs, a negative size would put the upper limit
        // below 0 and Math.Clamp would throw.
        cornerRadius = Math.Clamp(cornerRadius, 0, MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2);
        // Both tests are needed: ScreenRect requires alignment, and a single corner radius
        // requires equal axis scales.
        if (IsAxisAligned && IsConformal)
        {
            Renderer.FillRoundedRect(ScreenRect(center, size), cornerRadius * AxisScale.X, Tinted(color));
            return;
        }

        var pts = RoundedRectPoints(center, size, cornerRadius);
        Renderer.FillPolygon(pts, Tinted(color));
    }

    public void StrokeRoundedRect(Vector2 center, Vector2 size, float cornerRadius, float thickness, Color color)
    {
        cornerRadius = Math.Clamp(cornerRadius, 0, MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2);
        if (IsAxisAligned && IsConformal)
        {
            Renderer.StrokeRoundedRect(ScreenRect(center, size), cornerRadius * AxisScale.X, thickness * AxisScale.X, Tinted(color));
            return;
        }

        var pts = RoundedRectPoints(center, size, cornerRadius);
        var px = thickness * UniformScale;
        for (var i = 0; i < pts.Length; i++)
        {
            // The modulo joins the last point back to the first, closing the outline.
            Renderer.Line(pts[i], pts[(i + 1) % pts.Length], px, Tinted(color));
        }
    }

    private void FillEllipseAsPolygon(Vector2 center, float rx, float ry, Color color) =>
        Renderer.FillPolygon(EllipsePoints(center, rx, ry), Tinted(color));

    private Span<Vector2> EllipsePoints(Vector2 center, float rx, float ry)
    {
        var pts = Points(EllipseSegments);
        for (var i = 0; i < EllipseSegments; i++)
        {
            // Steps of 11.25 degrees start on the +x side, so point 8 lies at (0, ry). Offsets are
            // built before mapping, which lets rotation and skew act on them.
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / EllipseSegments);
            pts[i] = ToScreenPoint(center + new Vector2(rx * cos, ry * sin));
        }

        return pts;
    }

    private Span<Vector2> RoundedRectPoints(Vector2 center, Vector2 size, float r)
    {
        var h = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) / 2;
        // A rounded corner takes 7 points, both arc ends included, for 28 in all; a square corner
        // needs one, for 4.
        var n = r > 0 ? CornerSegments + 1 : 1;
        var pts = Points(4 * n);
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corners counter-clockwise from the top right; each arc sweeps a quarter turn.
            var cx = corner is 0 or 3 ? h.X - r : -h.X + r;
            // This is the arc's centre, set in from the corner by r: size (4, 2) with r 0.5 puts
            // the first at (1.5, 0.5).
            var cy = corner is 0 or 1 ? h.Y - r : -h.Y + r;
            for (var i = 0; i < n; i++)
            {
                // Corner 1 runs from 90 to 180 degrees in steps of 15. With a single point the
                // angle has no effect, as the offset is zero.
                var angle = (corner * MathF.PI / 2) + (n == 1 ? MathF.PI / 4 : i * (MathF.PI / 2) / (n - 1));
                var (sin, cos) = MathF.SinCos(angle);
                var offset = n == 1 ? Vector2.Zero : new Vector2(r * cos, r * sin);
                pts[k++] = ToScreenPoint(center + new Vector2(cx, cy) + offset);
            }
        }

        return pts;
    }

    private Rect ScreenRect(Vector2 center, Vector2 size)
    {
        // Mapping may swap the corners, as when y is flipped, hence Min and Abs: y values of 300
        // and 200 give Y 200 and height 100. Two opposite corners are enough only in an
        // axis-aligned space, which callers check first.
        var a = ToScreenPoint(center - (size / 2));
        var b = ToScreenPoint(center + (size / 2));
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
