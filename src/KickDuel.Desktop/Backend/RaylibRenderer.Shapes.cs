/*
 * Turns the engine's shape calls into raylib draws, adapting corner radii, stroke positions and
 * winding. Circles and ellipses take their segment count from Segments. Ellipses and polygons are
 * laid out as triangle fans in the shared _fan buffer, which EnsureFan must grow before it is
 * filled and which the next such call overwrites. Triangles and polygons are first checked with
 * Cross or SignedArea and reversed when raylib would cull them.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using static Raylib_cs.Raylib;
using Color = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop.Backend;

internal sealed partial class RaylibRenderer
{
    // Raylib culls triangles wound the wrong way; polygons are turned into this buffer when needed.
    private Vector2[] _fan = new Vector2[64];

    public void FillRect(Rect r, Color c) => DrawRectangleRec(r.ToRaylib(), c.ToRaylib());

    public void FillRectGradient(Rect r, Color top, Color bottom)
    {
        var t = top.ToRaylib();
        var b = bottom.ToRaylib();
        // Raylib takes the corners counter-clockwise from the top left, hence top, bottom, bottom,
        // top.
        DrawRectangleGradientEx(r.ToRaylib(), t, b, b, t);
    }

    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        // A segment count of 0 lets raylib choose one for the corners.
        DrawRectangleRounded(r.ToRaylib(), Roundness(r, radius), 0, c.ToRaylib());
    }

    /// <summary>The stroke is centred on the rectangle's edge.</summary>
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0 || thickness <= 0)
        {
            return;
        }

        // Raylib draws the line outside the rectangle it is given.
        var inner = r.Inflate(-thickness / 2);
        // With thickness 4 and radius 10 the inner corner radius is 8, and the line drawn outwards
        // covers 2 pixels on either side of the edge.
        DrawRectangleRoundedLinesEx(inner.ToRaylib(), Roundness(inner, radius - (thickness / 2)), 0, thickness, c.ToRaylib());
    }

    public void FillCircle(Vector2 center, float radius, Color c)
    {
        if (radius > 0)
        {
            // Radius 20 gives 15 + 8 = 23 segments; the count stays between 16 and 128.
            DrawCircleSector(center, radius, 0, 360, Segments(radius), c.ToRaylib());
        }
    }

    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c)
    {
        if (radiusX <= 0 || radiusY <= 0)
        {
            return;
        }

        var n = Segments(Math.Max(radiusX, radiusY));
        // Room for the centre and n + 1 rim points, the last repeating the first to close the
        // ellipse.
        EnsureFan(n + 2);
        _fan[0] = center;
        for (var i = 0; i <= n; i++)
        {
            // Counter-clockwise on screen (y down), as raylib wants.
            var a = -i * MathF.Tau / n;
            _fan[i + 1] = new Vector2(center.X + (radiusX * MathF.Cos(a)), center.Y + (radiusY * MathF.Sin(a)));
        }

        DrawTriangleFan(_fan, n + 2, c.ToRaylib());
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c)
    {
        if (radius > 0 && thickness > 0)
        {
            // A stroke wider than the circle becomes a disc: radius 3 and thickness 10 give an
            // inner radius of 0 and an outer one of 8.
            var inner = Math.Max(0, radius - (thickness / 2));
            DrawRing(center, inner, radius + (thickness / 2), 0, 360, Segments(radius), c.ToRaylib());
        }
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color c) => DrawLineEx(a, b, thickness, c.ToRaylib());

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise: (0,0), (10,0), (0,10) gives 100,
        // so b and c are swapped.
        if (Cross(a, b, c) > 0)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, color.ToRaylib());
    }

    /// <summary>
    /// The fan spreads from one corner, the first point or, when reversed, the last, so the whole
    /// outline must be visible from there, as in a convex polygon.
    /// </summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        if (points.Length < 3)
        {
            return;
        }

        EnsureFan(points.Length);
        if (SignedArea(points) > 0)
        {
            for (var i = 0; i < points.Length; i++)
            {
                _fan[i] = points[points.Length - 1 - i];
            }
        }
        else
        {
            points.CopyTo(_fan);
        }

        DrawTriangleFan(_fan, points.Length, c.ToRaylib());
    }

    /// <summary>Raylib's roundness is the radius as a share of half the shorter side.</summary>
    internal static float Roundness(Rect r, float radius)
    {
        // A 100 by 40 rectangle has half 20, so radius 10 gives 0.5. An empty one returns 0 rather
        // than dividing by zero.
        var half = Math.Min(r.Width, r.Height) / 2;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    /// <summary>Enough segments that the edge stays smooth at any size.</summary>
    internal static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(radius * 0.75f) + 8, 16, 128);

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// The shoelace sum, which is twice the area; only its sign is used, positive being clockwise
    /// on screen.
    /// </summary>
    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Length; i++)
        {
            var q = p[(i + 1) % p.Length];
            sum += (p[i].X * q.Y) - (q.X * p[i].Y);
        }

        return sum;
    }

    private void EnsureFan(int count)
    {
        if (_fan.Length < count)
        {
            // Old points are not copied. From 64, a need for 65 gives 128, and a need for 300
            // gives 300.
            _fan = new Vector2[Math.Max(count, _fan.Length * 2)];
        }
    }
}
