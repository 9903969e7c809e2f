using System.Numerics;
using System.Runtime.CompilerServices;

namespace KickDuel.Engine.Graphics;

public sealed partial class PictureCanvas
{
    /// <summary>Most edges a polygon may have; the backdrop needs four.</summary>
    public const int MaxPolygonPoints = 16;

    /// <summary>A straight stroke from <paramref name="a"/> to <paramref name="b"/>, square ends flush with the points.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var along = b - a;
        var length = along.Length();
        if (length <= 0 || thickness <= 0)
        {
            return;
        }

        var side = new Vector2(-along.Y, along.X) * (thickness / 2 / length);
        FillPolygon([a + side, b + side, b - side, a - side], c);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => FillPolygon([a, b, c], color);

    /// <summary>A convex polygon, points in order (either winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color c)
    {
        var n = points.Length;
        if (n < 3)
        {
            return;
        }

        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, MaxPolygonPoints);

        // Each edge as a unit inward normal and an offset: the signed distance of p is normal·p − offset.
        Span<Vector2> normals = stackalloc Vector2[n];
        Span<float> offsets = stackalloc float[n];
        var flip = SignedArea(points) < 0 ? -1f : 1f;
        var min = points[0];
        var max = points[0];
        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % n];
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            var e = q - p;
            var len = e.Length();
            if (len <= 0)
            {
                normals[i] = Vector2.Zero;
                offsets[i] = -1;
                continue;
            }

            normals[i] = new Vector2(-e.Y, e.X) * (flip / len);
            offsets[i] = Vector2.Dot(normals[i], p);
        }

        if (!Span(min.X - 1, max.X + 1, Width, out var x0, out var x1) || !Span(min.Y - 1, max.Y + 1, Height, out var y0, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            // Only the pixels of this row whose centre lies within half a pixel of every edge can be touched.
            var cy = y + 0.5f;
            var lo = (float)x0;
            var hi = (float)x1;
            for (var i = 0; i < n; i++)
            {
                var rest = offsets[i] - 0.5f - (normals[i].Y * cy);
                if (normals[i].X > 1e-6f)
                {
                    lo = MathF.Max(lo, (rest / normals[i].X) - 0.5f);
                }
                else if (normals[i].X < -1e-6f)
                {
                    hi = MathF.Min(hi, (rest / normals[i].X) + 0.5f);
                }
                else if (rest > 0)
                {
                    hi = lo;
                }
            }

            var from = Math.Max(x0, (int)MathF.Floor(lo));
            var to = Math.Min(x1, (int)MathF.Ceiling(hi) + 1);
            for (var x = from; x < to; x++)
            {
                var p = new Vector2(x + 0.5f, cy);
                var d = float.MaxValue;
                for (var i = 0; i < n; i++)
                {
                    d = MathF.Min(d, Vector2.Dot(normals[i], p) - offsets[i]);
                }

                Blend(x, y, c, Coverage(d));
            }
        }
    }

    /// <summary>Positive when the points turn clockwise on screen (y down).</summary>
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
}
