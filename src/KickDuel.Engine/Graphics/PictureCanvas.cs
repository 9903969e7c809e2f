using System.Numerics;
using System.Runtime.CompilerServices;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// Paints shapes into a <see cref="Picture"/> on the CPU, in picture pixels, y down, blended over what
/// is there. Edges are anti-aliased by the distance of each pixel's centre to the edge, so a picture
/// painted once can stand in for many primitives drawn every frame. The loops are compiled optimised
/// at once: a picture is painted in one go, long before tiered compilation would get to them. Call
/// <see cref="Picture.MarkChanged"/> when done so the backend uploads it again.
/// </summary>
public sealed partial class PictureCanvas(Picture picture)
{
    public Picture Picture { get; } = picture;

    public int Width => Picture.Width;

    public int Height => Picture.Height;

    /// <summary>Sets every pixel to <paramref name="c"/> (no blending).</summary>
    public void Clear(Color c)
    {
        var px = Picture.Rgba;
        if (c == Color.Clear)
        {
            Array.Clear(px);
            return;
        }

        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = c.A;
        }
    }

    /// <summary>Clears the rows <paramref name="y0"/> … <paramref name="y1"/> (exclusive) to transparent.</summary>
    public void ClearRows(int y0, int y1)
    {
        y0 = Math.Clamp(y0, 0, Height);
        y1 = Math.Clamp(y1, y0, Height);
        Array.Clear(Picture.Rgba, y0 * Width * 4, (y1 - y0) * Width * 4);
    }

    /// <summary>Edges that fall inside a pixel cover it partly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(Rect r, Color c)
    {
        if (!Span(r.X, r.Right, Width, out var x0, out var x1) || !Span(r.Y, r.Bottom, Height, out var y0, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            Row(x0, x1, y, r, c, Overlap(y, r.Y, r.Bottom));
        }
    }

    /// <summary>A vertical gradient, <paramref name="top"/> at the top edge to <paramref name="bottom"/> at the bottom edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRectGradient(Rect r, Color top, Color bottom)
    {
        if (r.Height <= 0 || !Span(r.X, r.Right, Width, out var x0, out var x1) || !Span(r.Y, r.Bottom, Height, out var y0, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            var c = Color.Lerp(top, bottom, (y + 0.5f - r.Y) / r.Height);
            Row(x0, x1, y, r, c, Overlap(y, r.Y, r.Bottom));
        }
    }

    public void FillCircle(Vector2 center, float radius, Color c) => FillEllipse(center, radius, radius, c);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillEllipse(Vector2 center, float radiusX, float radiusY, Color c)
    {
        if (radiusX <= 0 || radiusY <= 0
            || !Span(center.X - radiusX - 1, center.X + radiusX + 1, Width, out var x0, out var x1)
            || !Span(center.Y - radiusY - 1, center.Y + radiusY + 1, Height, out var y0, out var y1))
        {
            return;
        }

        for (var y = y0; y < y1; y++)
        {
            var v = (y + 0.5f - center.Y) / radiusY;

            // Columns inside the ellipse one pixel smaller are fully covered; outside one pixel larger, not at all.
            var (outerLo, outerHi) = RowSpan(center.X, radiusX + 1, (y + 0.5f - center.Y) / (radiusY + 1), x0, x1);
            var (innerLo, innerHi) = radiusX > 1 && radiusY > 1
                ? RowSpan(center.X, radiusX - 1, (y + 0.5f - center.Y) / (radiusY - 1), outerLo, outerHi)
                : (outerLo, outerLo);
            if (innerHi <= innerLo)
            {
                innerLo = innerHi = outerLo;
            }

            for (var x = outerLo; x < outerHi; x++)
            {
                if (x == innerLo && innerHi > innerLo)
                {
                    BlendRow(x, innerHi, y, c);
                    x = innerHi - 1;
                    continue;
                }

                var u = (x + 0.5f - center.X) / radiusX;
                var k = MathF.Sqrt((u * u) + (v * v));

                // Distance to the edge ≈ (1 − k) / |∇k|; at the centre the pixel is simply inside.
                var grad = MathF.Sqrt((u * u / (radiusX * radiusX)) + (v * v / (radiusY * radiusY)));
                var d = grad > 0 ? (1 - k) * k / grad : float.MaxValue;
                Blend(x, y, c, Coverage(d));
            }
        }
    }

    /// <summary>The columns whose centres lie inside an ellipse row at <paramref name="v"/> (y over the y radius), within [from, to).</summary>
    private static (int From, int To) RowSpan(float centerX, float radiusX, float v, int from, int to)
    {
        var w = 1 - (v * v);
        if (w <= 0)
        {
            return (from, from);
        }

        var half = radiusX * MathF.Sqrt(w);
        var lo = Math.Max(from, (int)MathF.Ceiling(centerX - half - 0.5f));
        var hi = Math.Min(to, (int)MathF.Floor(centerX + half - 0.5f) + 1);
        return hi > lo ? (lo, hi) : (from, from);
    }

    /// <summary>A rectangle with quarter-circle corners; the radius is limited to half the shorter side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRoundedRect(Rect r, float radius, Color c)
    {
        if (r.Width <= 0 || r.Height <= 0
            || !Span(r.X, r.Right, Width, out var x0, out var x1) || !Span(r.Y, r.Bottom, Height, out var y0, out var y1))
        {
            return;
        }

        radius = Math.Clamp(radius, 0, Math.Min(r.Width, r.Height) / 2);
        var centre = r.Center;
        var inner = new Vector2((r.Width / 2) - radius, (r.Height / 2) - radius);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var q = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - centre) - inner;
                var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
                Blend(x, y, c, Coverage(radius - outside));
            }
        }
    }
}
