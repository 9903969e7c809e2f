using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;


/// <summary>
/// Draws the ball on its object: a white ball with dark pentagons that turns as it travels, a short
/// fading trail and a shadow on the ground. The ball's scale (set by its scaler) says how deep in the
/// picture it is; <see cref="Perspective"/> exaggerates it (drawn size ∝ scale^Perspective) and the
/// shadow's ground line is interpolated by it between <see cref="NearGroundY"/> and <see cref="FarGroundY"/>.
/// </summary>
public sealed class BallView : WorldDrawable
{
    public const int TRAIL = 8;

    /// <summary>A jump longer than this in one frame is a reset, not a flight: the trail starts again.</summary>
    public const float TELEPORT = 2.5f;

    private readonly Vector2[] m_trail = new Vector2[TRAIL];
    private readonly float[] m_trailRadius = new float[TRAIL];
    private int m_trailCount;
    private int m_trailHead;
    private Vector2 m_last;
    private bool m_hasLast;

    /// <summary>Radius at scale 1 in world units.</summary>
    public float Radius { get; set; } = 0.4f;

    public float Perspective { get; set; } = 1f;

    /// <summary>The ball's scale where it is nearest to the viewer, and farthest.</summary>
    public float NearScale { get; set; } = 1f;

    public float FarScale { get; set; } = 0.5f;

    /// <summary>World y of the ground under the ball when it is nearest, and farthest.</summary>
    public float NearGroundY { get; set; }

    public float FarGroundY { get; set; }

    /// <summary>Turn of the pattern in degrees (it rolls with the distance travelled).</summary>
    public float Spin { get; set; }

    /// <summary>
    /// The radius drawn now, in world units. The scale law is unbounded during the end effects; the
    /// drawing keeps to the flight's range so a ball that drops past its target does not balloon.
    /// </summary>
    public float DrawnRadius => Radius * MathF.Pow(Math.Clamp(Scale, MathF.Min(NearScale, FarScale) * 0.9f, MathF.Max(NearScale, FarScale)), Perspective);

    private float Scale => MathF.Abs(Object.LossyScale.X);

    public override void OnFrame()
    {
        var p = new Vector2(Object.Position.X, Object.Position.Y);
        var r = DrawnRadius;
        if (!m_hasLast || Vector2.Distance(p, m_last) > TELEPORT)
        {
            m_trailCount = 0;
        }
        else
        {
            var moved = Vector2.Distance(p, m_last);
            if (r > 0)
            {
                Spin -= moved / r * (180f / MathF.PI) * MathF.Sign(p.X - m_last.X + 1e-4f);
            }

            // A ball at rest lets its trail run out.
            if (moved > 1e-3f)
            {
                Push(m_last, r);
            }
            else if (m_trailCount > 0)
            {
                m_trailCount--;
            }
        }

        m_last = p;
        m_hasLast = true;
    }

    private void Push(Vector2 at, float radius)
    {
        m_trailHead = (m_trailHead + 1) % TRAIL;
        m_trail[m_trailHead] = at;
        m_trailRadius[m_trailHead] = radius;
        m_trailCount = Math.Min(m_trailCount + 1, TRAIL);
    }

    public override void Draw(WorldDrawContext ctx)
    {
        var space = ctx.ObjectToWorld;
        var p = new Vector2(Object.Position.X, Object.Position.Y);
        var r = DrawnRadius;
        if (r <= 0)
        {
            return;
        }

        ctx.UseWorldSpace();
        DrawShadow(ctx, p, r);
        DrawTrail(ctx);

        // The ball itself in world units about its centre, turned by its spin.
        ctx.UseSpace(WorldDrawContext.Compose(p, Spin, Vector2.One));
        ctx.FillCircle(Vector2.Zero, r * 1.07f, PenaltyPalette.BALL_PATCH.WithAlpha(0.55f));
        ctx.FillCircle(Vector2.Zero, r, PenaltyPalette.BALL_SHADE);
        DrawPatches(ctx, r);
        ctx.UseSpace(WorldDrawContext.Compose(p, 0, Vector2.One));
        ctx.FillCircle(new Vector2(-0.08f * r, 0.08f * r), r * 0.86f, Color.White.WithAlpha(0.18f));
        ctx.FillEllipse(new Vector2(-0.35f * r, 0.42f * r), r * 0.28f, r * 0.16f, Color.White.WithAlpha(0.75f));
        ctx.UseSpace(space);
    }

    private void DrawShadow(WorldDrawContext ctx, Vector2 p, float r)
    {
        var span = FarScale - NearScale;
        var depth = span == 0 ? 0 : Math.Clamp((Scale - NearScale) / span, -0.2f, 1.4f);
        var ground = NearGroundY + ((FarGroundY - NearGroundY) * depth);
        var height = MathF.Max(0, p.Y - r - ground);

        // The higher the ball, the fainter and wider its shadow.
        var fade = 1f / (1f + (height * 0.6f / MathF.Max(r, 0.05f)));
        ctx.FillEllipse(new Vector2(p.X, ground), r * (1.1f + (0.3f * (1 - fade))), r * 0.32f, PenaltyPalette.SHADOW.Faded(0.4f + (0.6f * fade)));
    }

    private void DrawTrail(WorldDrawContext ctx)
    {
        for (var k = m_trailCount - 1; k >= 0; k--)
        {
            var i = ((m_trailHead - k) % TRAIL + TRAIL) % TRAIL;
            var t = 1f - ((k + 1f) / (TRAIL + 1f));
            ctx.FillCircle(m_trail[i], m_trailRadius[i] * (0.45f + (0.5f * t)), Color.White.WithAlpha(0.32f * t));
        }
    }

    /// <summary>One pentagon in the middle and five around it, all inside the rim.</summary>
    private static void DrawPatches(WorldDrawContext ctx, float r)
    {
        ctx.FillCircle(Vector2.Zero, r * 0.93f, PenaltyPalette.BALL);
        Span<Vector2> pts = stackalloc Vector2[5];
        Pentagon(pts, Vector2.Zero, r * 0.3f, 90);
        ctx.FillPolygon(pts, PenaltyPalette.BALL_PATCH);
        for (var k = 0; k < 5; k++)
        {
            var a = ((k * 72) + 90 + 36) * (MathF.PI / 180f);
            var c = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.72f);
            Pentagon(pts, c, r * 0.19f, (k * 72) + 90 + 36 + 180);
            ctx.FillPolygon(pts, PenaltyPalette.BALL_PATCH);
            var seam = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r * 0.3f * 0.81f);
            ctx.Line(seam, c * 0.78f, r * 0.05f, PenaltyPalette.BALL_PATCH.WithAlpha(0.7f));
        }
    }

    private static void Pentagon(Span<Vector2> pts, Vector2 c, float radius, float startDegrees)
    {
        for (var i = 0; i < 5; i++)
        {
            var a = (startDegrees + (i * 72)) * (MathF.PI / 180f);
            pts[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }
}
