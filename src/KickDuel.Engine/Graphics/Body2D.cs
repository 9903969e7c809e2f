using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Graphics;


/// <summary>
/// A simple rigid body in the x/y plane, integrated each fixed step: it moves its object's world
/// position and turns its rotation. Optionally it lands on a horizontal floor at <see cref="FloorY"/>,
/// bouncing with <see cref="Restitution"/>, slowed by <see cref="Friction"/>, until it rests.
/// Angular values are degrees; a torque of 1 on an inertia of 1 turns 1 radian per second per second.
/// </summary>
public sealed class Body2D : Behaviour
{
    public const float StandardGravity = 9.81f;

    /// <summary>Below this speed (units/s) a landing does not bounce.</summary>
    public const float BounceThreshold = 0.3f;

    private float _mass = 1f;
    private float _inertia = 1f;
    private Vector2 _force;
    private float _torque;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The mass must be positive.");
    }

    /// <summary>The moment of inertia about the object's origin.</summary>
    public float Inertia
    {
        get => _inertia;
        set => _inertia = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The inertia must be positive.");
    }

    /// <summary>World units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity { get; set; }

    public Vector2 Gravity { get; set; } = new(0, -StandardGravity);

    public float GravityScale { get; set; } = 1f;

    /// <summary>Fraction of the speed lost per second (v ← v / (1 + drag·dt)).</summary>
    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>The floor's height in world units; none for no floor.</summary>
    public float? FloorY { get; set; }

    /// <summary>Distance from the object's origin down to its lowest point, for the floor contact.</summary>
    public float Radius { get; set; }

    /// <summary>0 = no bounce, 1 = a perfect bounce.</summary>
    public float Restitution { get; set; } = 0.4f;

    /// <summary>0 = ice; 1 = stops sliding almost at once.</summary>
    public float Friction { get; set; } = 0.4f;

    public bool IsOnFloor { get; private set; }

    /// <summary>It lies still on the floor and is no longer integrated until a force wakes it.</summary>
    public bool IsResting { get; private set; }

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            Velocity += force / _mass;
        }
        else
        {
            _force += force;
        }

        IsResting = false;
    }

    /// <summary>A counter-clockwise torque (negative turns clockwise).</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse)
        {
            AngularVelocity += torque / _inertia * (180f / MathF.PI);
        }
        else
        {
            _torque += torque;
        }

        IsResting = false;
    }

    /// <summary>Drops all motion and pending forces.</summary>
    public void Stop()
    {
        Velocity = Vector2.Zero;
        AngularVelocity = 0;
        _force = Vector2.Zero;
        _torque = 0;
    }

    public override void FixedStep() => Step(Time.DeltaTime);

    private const float RestSpeed = 0.05f;
    private const float RestSpin = 10f;

    /// <summary>One integration step of <paramref name="dt"/> seconds (semi-implicit Euler).</summary>
    internal void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }

        if (IsResting && _force == Vector2.Zero && _torque == 0 && OnFloorNow())
        {
            return;
        }

        IsResting = false;
        var v = Velocity + (((Gravity * GravityScale) + (_force / Mass)) * dt);
        v /= 1 + (MathF.Max(0, LinearDrag) * dt);
        var w = AngularVelocity + (_torque / Inertia * (180f / MathF.PI) * dt);
        w /= 1 + (MathF.Max(0, AngularDrag) * dt);
        _force = Vector2.Zero;
        _torque = 0;

        var obj = Object;
        var p = obj.Position;
        var pos = new Vector2(p.X, p.Y) + (v * dt);
        IsOnFloor = false;
        if (FloorY is { } floor && pos.Y - Radius <= floor)
        {
            pos.Y = floor + Radius;
            IsOnFloor = true;
            (v, w) = Land(v, w, dt);
        }

        Velocity = v;
        AngularVelocity = w;
        obj.Position = new Vector3(pos, p.Z);
        obj.Rotation += w * dt;
    }

    private (Vector2 V, float W) Land(Vector2 v, float w, float dt)
    {
        var friction = Math.Clamp(Friction, 0f, 1f);
        if (v.Y < 0)
        {
            var bounce = -v.Y * Math.Clamp(Restitution, 0f, 1f);
            v.Y = bounce < BounceThreshold ? 0 : bounce;

            // Each impact takes a share of the sliding and the spin.
            v.X *= 1 - (0.5f * friction);
            w *= 1 - (0.5f * friction);
        }

        if (v.Y == 0)
        {
            // Sliding: kinetic friction against the weight; spin rubs off the same way.
            var slow = friction * MathF.Abs(Gravity.Y * GravityScale) * dt;
            v.X = MathF.Abs(v.X) <= slow ? 0 : v.X - (MathF.Sign(v.X) * slow);
            w /= 1 + (8 * friction * dt);
            if (MathF.Abs(v.X) < RestSpeed && MathF.Abs(w) < RestSpin)
            {
                v = Vector2.Zero;
                w = 0;
                IsResting = true;
            }
        }

        return (v, w);
    }

    private bool OnFloorNow() => FloorY is { } floor && Object.Position.Y - Radius <= floor + 1e-4f;
}
