using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// Draws the ball on its object: a white ball with dark pentagons that turns as it travels, a short
/// fading trail and a shadow on the ground. The ball's scale (set by its scaler) says how deep in the
/// picture it is; <see cref="Perspective"/> exaggerates it (drawn size ∝ scale^Perspective) and the
/// shadow's ground line is interpolated by it between <see cref="NearGroundY"/> and <see cref="FarGroundY"/>.
/// </summary>
public sealed partial class BallView : WorldDrawable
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
}
