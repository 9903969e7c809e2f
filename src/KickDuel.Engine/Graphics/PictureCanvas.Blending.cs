using System.Runtime.CompilerServices;

namespace KickDuel.Engine.Graphics;

public sealed partial class PictureCanvas
{
    /// <summary>"Over" with straight alpha: <paramref name="c"/> at <paramref name="coverage"/> of its alpha on pixel (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int x, int y, Color c, float coverage)
    {
        var sa = c.A / 255f * coverage;
        if (sa <= 0)
        {
            return;
        }

        var px = Picture.Rgba;
        var i = ((y * Width) + x) * 4;
        if (sa >= 1)
        {
            px[i] = c.R;
            px[i + 1] = c.G;
            px[i + 2] = c.B;
            px[i + 3] = 255;
            return;
        }

        if (px[i + 3] == 255)
        {
            var keep = 1 - sa;
            px[i] = (byte)((c.R * sa) + (px[i] * keep) + 0.5f);
            px[i + 1] = (byte)((c.G * sa) + (px[i + 1] * keep) + 0.5f);
            px[i + 2] = (byte)((c.B * sa) + (px[i + 2] * keep) + 0.5f);
            return;
        }

        var da = px[i + 3] / 255f * (1 - sa);
        var a = sa + da;
        px[i] = Mix(c.R, px[i], sa, da, a);
        px[i + 1] = Mix(c.G, px[i + 1], sa, da, a);
        px[i + 2] = Mix(c.B, px[i + 2], sa, da, a);
        px[i + 3] = (byte)((a * 255) + 0.5f);
    }

    /// <summary>Pixels x0 … x1 (exclusive) of a row of rectangle <paramref name="r"/>; only its first and last column can be partly covered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Row(int x0, int x1, int y, Rect r, Color c, float cy)
    {
        Blend(x0, y, c, cy * Overlap(x0, r.X, r.Right));
        if (x1 - x0 > 2 && cy >= 1)
        {
            BlendRow(x0 + 1, x1 - 1, y, c);
        }
        else
        {
            for (var x = x0 + 1; x < x1 - 1; x++)
            {
                Blend(x, y, c, cy * Overlap(x, r.X, r.Right));
            }
        }

        if (x1 - 1 > x0)
        {
            Blend(x1 - 1, y, c, cy * Overlap(x1 - 1, r.X, r.Right));
        }
    }

    /// <summary>Pixels x0 … x1 (exclusive) of row y fully covered by <paramref name="c"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendRow(int x0, int x1, int y, Color c)
    {
        if (c.A == 255)
        {
            var px = Picture.Rgba;
            for (var i = ((y * Width) + x0) * 4; i < ((y * Width) + x1) * 4; i += 4)
            {
                px[i] = c.R;
                px[i + 1] = c.G;
                px[i + 2] = c.B;
                px[i + 3] = 255;
            }

            return;
        }

        for (var x = x0; x < x1; x++)
        {
            Blend(x, y, c, 1);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte Mix(byte src, byte dst, float sa, float da, float a) => (byte)((((src * sa) + (dst * da)) / a) + 0.5f);

    /// <summary>How much of a pixel lies inside, from the signed distance of its centre to the edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float distance) => Math.Clamp(distance + 0.5f, 0f, 1f);

    /// <summary>How much of pixel column (or row) <paramref name="p"/> lies between <paramref name="lo"/> and <paramref name="hi"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Overlap(int p, float lo, float hi) => Math.Clamp(MathF.Min(p + 1, hi) - MathF.Max(p, lo), 0f, 1f);

    /// <summary>The whole pixels touched by [lo, hi), limited to [0, size); false when none.</summary>
    private static bool Span(float lo, float hi, int size, out int from, out int to)
    {
        from = Math.Max(0, (int)MathF.Floor(lo));
        to = Math.Min(size, (int)MathF.Ceiling(hi));
        return to > from;
    }
}
