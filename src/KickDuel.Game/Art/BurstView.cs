using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// Rings that spread from a point and fade: the net rippling where the ball went in, or the flash at
/// the gloves on a save (with a bright disc at its heart).
/// </summary>
public sealed class BurstView : WorldDrawable
{
    public const float SECONDS = 0.7f;

    private float m_age = float.MaxValue;
    private Vector2 m_at;

    public Color Color { get; set; } = Color.White;

    /// <summary>Radius the rings reach, world units.</summary>
    public float Reach { get; set; } = 1.2f;

    public int Rings { get; set; } = 3;

    public bool Flash { get; set; }

    public bool IsShowing => m_age < SECONDS;

    public void Show(Vector2 worldAt)
    {
        m_at = worldAt;
        m_age = 0;
    }

    public override void OnFrame()
    {
        if (IsShowing)
        {
            m_age += Time.DeltaTime;
        }
    }

    public override void Draw(WorldDrawContext ctx)
    {
        if (!IsShowing)
        {
            return;
        }

        var space = ctx.ObjectToWorld;
        ctx.UseWorldSpace();
        var t = m_age / SECONDS;
        if (Flash)
        {
            var f = 1f - Math.Clamp(t * 2.5f, 0f, 1f);
            ctx.FillCircle(m_at, Reach * (0.3f + (0.4f * t)), Color.White.WithAlpha(0.8f * f));
        }

        for (var i = 0; i < Rings; i++)
        {
            var local = t - (i * 0.15f);
            if (local <= 0 || local >= 1)
            {
                continue;
            }

            var r = Reach * Easing.Apply(Ease.Out, local);
            ctx.StrokeCircle(m_at, r, Reach * 0.06f * (1 - local), Color.Faded(1 - local));
        }

        ctx.UseSpace(space);
    }
}
