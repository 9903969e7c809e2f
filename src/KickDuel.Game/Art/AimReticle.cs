using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The aiming control the player drags: a crosshair reticle in the kick view, a keeper's glove in the
/// keeper view, in the local player's colours with a soft halo so it reads over any background.
/// </summary>
public sealed class AimReticle : WorldDrawable
{
    public bool Glove { get; set; }

    /// <summary>Radius in the object's units.</summary>
    public float Radius { get; set; } = 0.55f;

    public override void Draw(WorldDrawContext ctx)
    {
        var r = Radius * (1f + (0.04f * MathF.Sin((float)Time.Time * 4f)));
        ctx.FillCircle(Vector2.Zero, r * 1.25f, PenaltyPalette.YOU_ACCENT.WithAlpha(0.16f));
        if (Glove)
        {
            DrawGlove(ctx, r);
            return;
        }

        var w = r * 0.12f;
        ctx.StrokeCircle(Vector2.Zero, r, w * 1.8f, PenaltyPalette.OUTLINE);
        ctx.StrokeCircle(Vector2.Zero, r, w, PenaltyPalette.YOU_ACCENT);
        foreach (var d in (ReadOnlySpan<Vector2>)[new(1, 0), new(-1, 0), new(0, 1), new(0, -1)])
        {
            ctx.Line(d * (r * 0.7f), d * (r * 1.3f), w * 1.7f, PenaltyPalette.OUTLINE);
            ctx.Line(d * (r * 0.72f), d * (r * 1.28f), w, Color.White);
        }

        ctx.FillCircle(Vector2.Zero, w, PenaltyPalette.YOU_ACCENT);
    }

    /// <summary>An open glove, palm towards the viewer: cuff, palm, four fingers and a thumb.</summary>
    private static void DrawGlove(WorldDrawContext ctx, float r)
    {
        var rim = PenaltyPalette.OUTLINE;
        var white = Color.White;
        for (var pass = 0; pass < 2; pass++)
        {
            var grow = pass == 0 ? r * 0.06f : 0;
            var c = pass == 0 ? rim : white;
            for (var i = 0; i < 4; i++)
            {
                var x = (-0.36f + (i * 0.24f)) * r;
                var top = (i is 1 or 2 ? 0.95f : 0.82f) * r;
                ctx.Capsule(new Vector2(x, 0.15f * r), new Vector2(x * 1.1f, top), (0.12f * r) + grow, c);
            }

            ctx.Capsule(new Vector2(0.3f * r, -0.15f * r), new Vector2(0.62f * r, 0.22f * r), (0.12f * r) + grow, c);
            ctx.FillRoundedRect(new Vector2(0, -0.02f * r), new Vector2((0.92f * r) + (2 * grow), (0.72f * r) + (2 * grow)), 0.22f * r, c);
        }

        ctx.FillRoundedRect(new Vector2(0, -0.5f * r), new Vector2(0.86f * r, 0.3f * r), 0.1f * r, PenaltyPalette.YOU);
        ctx.FillEllipse(new Vector2(0, 0.02f * r), 0.28f * r, 0.2f * r, PenaltyPalette.YOU_ACCENT.WithAlpha(0.8f));
    }
}
