/*
 * Advances a body by one time step: forces, gravity and drag change the velocity, the new velocity
 * moves the object, and floor contact then corrects both. Land resolves the contact and decides
 * when the body rests. A resting body is skipped until a force or torque is pending, its resting
 * flag is cleared or it is no longer at the floor.
 */
using System.Numerics;

namespace KickDuel.Engine.Graphics;

public sealed partial class Body2D
{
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
        // Dividing lets drag shrink the speed but not reverse it, however large the step.
        v /= 1 + (MathF.Max(0, LinearDrag) * dt);
        var w = AngularVelocity + (_torque / Inertia * (180f / MathF.PI) * dt);
        w /= 1 + (MathF.Max(0, AngularDrag) * dt);
        // Accumulated forces act for one step only; a lasting push must be added again each step.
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
            // Weak bounces are dropped so the body can settle: landing at 0.5 with restitution 0.4
            // gives 0.2, below 0.3, so 0.
            v.Y = bounce < BounceThreshold ? 0 : bounce;

            // Each impact takes a share of the sliding and the spin.
            v.X *= 1 - (0.5f * friction);
            w *= 1 - (0.5f * friction);
        }

        if (v.Y == 0)
        {
            // Sliding: kinetic friction against the weight; spin rubs off the same way.
            var slow = friction * MathF.Abs(Gravity.Y * GravityScale) * dt;
            // Stops at zero where friction would overshoot, so it can't push the body backwards.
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

    /// <summary>
    /// The tolerance absorbs rounding from adding and subtracting Radius, which could otherwise
    /// wake a resting body.
    /// </summary>
    private bool OnFloorNow() => FloorY is { } floor && Object.Position.Y - Radius <= floor + 1e-4f;
}
