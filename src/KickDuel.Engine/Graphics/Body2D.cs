using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Graphics;

/// <summary>
/// A simple rigid body in the x/y plane, integrated each fixed step: it moves its object's world
/// position and turns its rotation. Optionally it lands on a horizontal floor at <see cref="FloorY"/>,
/// bouncing with <see cref="Restitution"/>, slowed by <see cref="Friction"/>, until it rests.
/// Angular values are degrees; a torque of 1 on an inertia of 1 turns 1 radian per second per second.
/// </summary>
public sealed partial class Body2D : Behaviour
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
}
