using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>A goal net painted into a picture: 45° lines both ways, every <c>step</c> units, clipped to a box.</summary>
public static class NetMesh
{
    /// <param name="toPixels">Maps the box's units to the picture's pixels.</param>
    /// <param name="width">Line width in pixels.</param>
    public static void Paint(PictureCanvas c, Func<float, float, Vector2> toPixels, float x0, float y0, float x1, float y1, float step, float width, Color color)
    {
        var h = y1 - y0;
        for (var x = x0 - h; x < x1; x += step)
        {
            Segment(c, toPixels, x, y0, x + h, y1, x0, x1, width, color);
            Segment(c, toPixels, x + h, y0, x, y1, x0, x1, width, color);
        }
    }

    /// <summary>The part of a 45° line that lies between x0 and x1.</summary>
    private static void Segment(PictureCanvas c, Func<float, float, Vector2> toPixels, float ax, float ay, float bx, float by, float x0, float x1, float width, Color color)
    {
        var t0 = (x0 - ax) / (bx - ax);
        var t1 = (x1 - ax) / (bx - ax);
        var lo = Math.Clamp(MathF.Min(t0, t1), 0f, 1f);
        var hi = Math.Clamp(MathF.Max(t0, t1), 0f, 1f);
        if (hi <= lo)
        {
            return;
        }

        c.Line(toPixels(ax + ((bx - ax) * lo), ay + ((by - ay) * lo)), toPixels(ax + ((bx - ax) * hi), ay + ((by - ay) * hi)), width, color);
    }
}
