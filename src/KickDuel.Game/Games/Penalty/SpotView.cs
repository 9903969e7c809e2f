using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// Draws a target spot by the state of the <see cref="GoalTargetIndicator"/> on its object, so it reads
/// by shape as well as colour: a translucent white ring when not highlighted, a filled red disc with a
/// white crosshair when highlighted (pulsing a little).
/// </summary>
public sealed class SpotView : WorldDrawable
{
    private GoalTargetIndicator? m_spot;

    /// <summary>Radius in the object's units.</summary>
    public float Radius { get; set; } = 0.4f;

    public bool Highlighted => (m_spot ??= Object.GetBehaviour<GoalTargetIndicator>())?.IsSelected() ?? false;

    public override void Draw(WorldDrawContext ctx)
    {
        var r = Radius;
        if (!Highlighted)
        {
            ctx.StrokeCircle(Vector2.Zero, r, r * 0.14f, Color.Black.WithAlpha(0.18f));
            ctx.StrokeCircle(Vector2.Zero, r * 0.95f, r * 0.1f, PenaltyPalette.SPOT_RING);
            return;
        }

        var pulse = 1f + (0.06f * MathF.Sin((float)Time.Time * 7f));
        var rr = r * pulse;
        ctx.FillCircle(Vector2.Zero, rr * 1.18f, PenaltyPalette.SPOT_SELECTED.WithAlpha(0.25f));
        ctx.FillCircle(Vector2.Zero, rr, PenaltyPalette.SPOT_SELECTED.WithAlpha(0.9f));
        ctx.StrokeCircle(Vector2.Zero, rr * 0.62f, rr * 0.09f, Color.White.WithAlpha(0.9f));
        var w = rr * 0.1f;
        ctx.Line(new Vector2(-rr * 0.95f, 0), new Vector2(-rr * 0.3f, 0), w, Color.White);
        ctx.Line(new Vector2(rr * 0.3f, 0), new Vector2(rr * 0.95f, 0), w, Color.White);
        ctx.Line(new Vector2(0, -rr * 0.95f), new Vector2(0, -rr * 0.3f), w, Color.White);
        ctx.Line(new Vector2(0, rr * 0.3f), new Vector2(0, rr * 0.95f), w, Color.White);
        ctx.FillCircle(Vector2.Zero, rr * 0.1f, Color.White);
    }
}
