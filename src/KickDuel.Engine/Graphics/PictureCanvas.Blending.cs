namespace KickDuel.Engine.Graphics;

public sealed partial class PictureCanvas
{
    /// <summary>"Over" with straight alpha: <paramref name="c"/> at <paramref name="coverage"/> of its alpha on pixel (x, y).</summary>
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

        var da = px[i + 3] / 255f * (1 - sa);
        var a = sa + da;
        px[i] = Mix(c.R, px[i], sa, da, a);
        px[i + 1] = Mix(c.G, px[i + 1], sa, da, a);
        px[i + 2] = Mix(c.B, px[i + 2], sa, da, a);
        px[i + 3] = (byte)((a * 255) + 0.5f);
    }

    private static byte Mix(byte src, byte dst, float sa, float da, float a) => (byte)((((src * sa) + (dst * da)) / a) + 0.5f);

    /// <summary>How much of a pixel lies inside, from the signed distance of its centre to the edge.</summary>
    private static float Coverage(float distance) => Math.Clamp(distance + 0.5f, 0f, 1f);

    /// <summary>How much of pixel column (or row) <paramref name="p"/> lies between <paramref name="lo"/> and <paramref name="hi"/>.</summary>
    private static float Overlap(int p, float lo, float hi) => Math.Clamp(MathF.Min(p + 1, hi) - MathF.Max(p, lo), 0f, 1f);

    /// <summary>The whole pixels touched by [lo, hi), limited to [0, size); false when none.</summary>
    private static bool Span(float lo, float hi, int size, out int from, out int to)
    {
        from = Math.Max(0, (int)MathF.Floor(lo));
        to = Math.Min(size, (int)MathF.Ceiling(hi));
        return to > from;
    }
}
