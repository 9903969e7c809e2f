using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// A diagonal net drawn live as thin lines over a box of the object's space. A few dozen thin lines
/// cost far less fill than a window-sized transparent picture over the whole view.
/// </summary>
public sealed class NetOverlay : WorldDrawable
{
    public Vector2 Min { get; set; }

    public Vector2 Max { get; set; }

    /// <summary>Distance between neighbouring cords along the box's edge.</summary>
    public float Step { get; set; } = 1f;

    public float Width { get; set; } = 0.03f;

    public Color Color { get; set; } = PenaltyPalette.NET;

    public override void Draw(WorldDrawContext ctx)
    {
        if (!(Step > 0) || Max.X <= Min.X || Max.Y <= Min.Y)
        {
            return;
        }

        // Lines x - y = c (rising) and x + y = c (falling), each clipped to the box.
        var h = Max.Y - Min.Y;
        for (var x = Min.X - h + (Step / 2); x < Max.X; x += Step)
        {
            Clipped(ctx, new Vector2(x, Min.Y), new Vector2(x + h, Max.Y));
            Clipped(ctx, new Vector2(x + h, Min.Y), new Vector2(x, Max.Y));
        }
    }

    private void Clipped(WorldDrawContext ctx, Vector2 a, Vector2 b)
    {
        var dx = b.X - a.X;
        var t0 = (Min.X - a.X) / dx;
        var t1 = (Max.X - a.X) / dx;
        var lo = Math.Clamp(MathF.Min(t0, t1), 0f, 1f);
        var hi = Math.Clamp(MathF.Max(t0, t1), 0f, 1f);
        if (hi > lo)
        {
            ctx.Line(Vector2.Lerp(a, b, lo), Vector2.Lerp(a, b, hi), Width, Color);
        }
    }
}
