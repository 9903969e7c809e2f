using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The ball: the flight of <see cref="MoveObj"/>, then one of two end effects (dropping into the net on
/// a goal, flying off on a save), scaled by <see cref="m_scaler"/> throughout.
/// </summary>
public sealed class Ball : MoveObj
{
    public const float GRAVITY = 20f;
    public const float BOUNCE = 0.85f;
    public const float SAVE_SPEED = 10f;

    // A bounce slower than this many ticks of gravity is a rest; a fixed 0.01 is never reached with 0.02 s ticks.
    public const float GROUND_TICKS = 20f;

    /// <summary>Scales the ball along its flight, so it seems to recede into the goal or come closer.</summary>
    public PenaltyBallScaler? m_scaler;
    /// <summary>The goal floor the ball bounces on after a goal; without one it falls without end.</summary>
    public SceneObject? m_goalBottonMarker;
    /// <summary>The ball's base scale: taken at the start, half size after a reset for a ball placed above 0.</summary>
    public Vector3 m_orgScaler = Vector3.One;
    /// <summary>The save's end effect is on: the ball flies off away from the goal.</summary>
    public bool m_randomPos;
    /// <summary>Direction of the save's fly-off, of unit length.</summary>
    public Vector3 m_dir;
    /// <summary>Ramps the fly-off from its base speed to twice that over its first second.</summary>
    public float m_speedFactor2 = 1f;
    /// <summary>The goal's end effect is on: the ball drops into the net and bounces.</summary>
    public bool m_inGoalPos;
    /// <summary>The goal's drop has come to rest on the floor.</summary>
    public bool m_ground;

    public override void CaptureOrigin()
    {
        base.CaptureOrigin();
        m_orgScaler = Object.LocalScale;
    }

    public override bool OnUpdate(float deltaTime, float moveTimer)
    {
        var result = false;
        Vector3 pos;
        if (m_randomPos)
        {
            m_speedFactor2 = Math.Clamp(m_speedFactor2 + deltaTime, 0f, 1f);
            pos = Object.Position + (m_dir * (SAVE_SPEED * deltaTime * (1 + m_speedFactor2)));
            Object.Position = pos;
        }
        else if (m_inGoalPos)
        {
            pos = FallStep(deltaTime);
            Object.Position = pos;
        }
        else
        {
            result = base.OnUpdate(deltaTime, moveTimer);
            pos = CurrentPos();
        }

        m_scaler?.UpdateScale(m_orgScaler, pos, m_orgPos, m_targetPos);
        return result;
    }

    /// <summary>The save: back towards the shooter, sideways with a random spread, most of the height reversed.</summary>
    public void RandomPos()
    {
        var random = DeviceContext.Current.Random;
        var d = m_orgPos - m_targetPos;
        var r1 = random.Range(-1f, 1f);
        var r2 = random.Range(0.7f, 0.8f);
        var dir = new Vector3(-d.X * (1 + (0.5f * r1)), d.Y * r2, d.Z);
        m_dir = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.Zero;
        m_randomPos = true;
        m_speedFactor2 = 0;
        m_inGoalPos = false;
        m_ground = false;
    }

    /// <summary>The goal: the ball drops from where it reached and bounces on the goal floor.</summary>
    public void InGoalPos()
    {
        // A speed left from an earlier goal would make this drop start fast.
        m_vel = Vector3.Zero;
        m_inGoalPos = true;
        m_randomPos = false;
        m_ground = false;
    }

    public override void ResetMe()
    {
        base.ResetMe();
        m_orgScaler = Vector3.One * (m_orgPos.Y > 0 ? 0.5f : 1f);
        Object.LocalScale = m_orgScaler;
        m_randomPos = false;
        m_inGoalPos = false;
        m_ground = false;
    }

    private Vector3 FallStep(float deltaTime)
    {
        if (!m_ground)
        {
            m_vel.Y += -GRAVITY * deltaTime;
        }

        var pos = Object.Position + (m_vel * deltaTime);
        var floor = m_goalBottonMarker.Exists() ? m_goalBottonMarker!.Position.Y : float.NegativeInfinity;
        if (pos.Y < floor && m_vel.Y < 0)
        {
            m_vel.Y *= -BOUNCE;
            if (MathF.Abs(m_vel.Y) < GROUND_TICKS * deltaTime)
            {
                m_vel = Vector3.Zero;
                m_ground = true;
            }

            pos.Y = floor;
        }

        return pos;
    }
}
