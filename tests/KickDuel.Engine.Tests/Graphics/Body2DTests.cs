/*
 * Checks how a 2D body turns forces, impulses, gravity, drag and a floor into motion. Each test
 * builds the body inside a headless host's Run, sets its properties, then lets the host step
 * frames and reads velocity, position and rotation back. Time comes from the frame count: 64
 * frames make one second, during which the body advances in fixed steps of 0.02 s.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;

namespace KickDuel.Engine.Tests.Graphics;

public sealed class Body2DTests
{
    [Fact]
    public void Impulses_change_speed_at_once_and_forces_act_over_one_fixed_step()
    {
        var host = new HeadlessHost();
        var body = host.Run(() => new SceneObject("casing").AddBehaviour<Body2D>());
        // Gravity and angular drag would change the speeds between steps, so they are switched off
        // to leave exact products of speed and time.
        body.GravityScale = 0;
        body.AngularDrag = 0;
        body.Mass = 2;
        body.Inertia = 2;
        body.AddForce(new Vector2(4, 0), ForceMode.Impulse);
        body.AddTorque(10, ForceMode.Impulse);
        // An impulse is divided by mass without waiting for a step: 4 / 2 = 2 units/s. The torque
        // gives 10 / 2 = 5 rad/s, which the body reports in degrees.
        Assert.Equal(new Vector2(2, 0), body.Velocity);
        Assert.Equal(5 * 180 / MathF.PI, body.AngularVelocity, 3);

        host.RunFrames(64); // 1 s = 50 fixed steps
        Assert.Equal(2, body.Object.Position.X, 3);
        Assert.Equal(0, body.Object.Position.Y, 3);
        Assert.Equal(5 * 180 / MathF.PI, body.Object.Rotation, 2);

        // A force of 100 on a mass of 2 for one 0.02 s step adds 1 unit/s, and then stops acting.
        body.AddForce(new Vector2(0, 100));
        // 50 * 0.02 s / inertia 2 adds 0.5 rad/s, on top of the 5 rad/s already there.
        body.AddTorque(50);
        host.RunFrames(64);
        Assert.Equal(1, body.Velocity.Y, 4);
        Assert.Equal((5 + 0.5f) * 180 / MathF.PI, body.AngularVelocity, 2);
    }

    [Fact]
    public void Gravity_and_drag_shape_the_flight()
    {
        var host = new HeadlessHost();
        var (falling, dragged) = host.Run(() => (new SceneObject("a").AddBehaviour<Body2D>(), new SceneObject("b").AddBehaviour<Body2D>()));
        dragged.GravityScale = 0;
        dragged.LinearDrag = 1;
        dragged.Velocity = new Vector2(1, 0);
        host.RunFrames(64);
        Assert.Equal(-Body2D.StandardGravity, falling.Velocity.Y, 3);
        // Each step divides the speed by 1 + drag * 0.02, so 50 steps leave about 0.3715. The
        // exact exponential, 0.3679, would fail at this precision.
        Assert.Equal(MathF.Pow(1 / 1.02f, 50), dragged.Velocity.X, 4);
    }

    [Fact]
    public void A_thrown_casing_tumbles_bounces_and_comes_to_rest_on_the_floor()
    {
        var host = new HeadlessHost();
        var body = host.Run(() => new SceneObject("casing") { LocalPosition = new Vector3(0, 1, -5) }.AddBehaviour<Body2D>());
        body.FloorY = -2;
        body.Radius = 0.05f;
        body.Restitution = 0.5f;
        body.AddForce(Vector2.Normalize(new Vector2(1, 3)) * 110);
        body.AddTorque(25, ForceMode.Impulse);

        var bounced = false;
        // The throw itself moves upwards off the floor, so upward speed counts as a bounce only
        // after a first touch has been seen.
        var wasDown = false;
        Assert.True(host.RunUntil(() =>
        {
            if (body.IsOnFloor)
            {
                wasDown = true;
            }
            else if (wasDown && body.Velocity.Y > 0)
            {
                bounced = true;
            }

            return body.IsResting;
        }, budgetSeconds: 10));

        Assert.True(bounced);
        var rest = body.Object.Position;
        // The body rests with its centre one radius above the floor: -2 + 0.05 = -1.95.
        Assert.Equal(-1.95f, rest.Y, 4);
        Assert.Equal(-5, rest.Z);
        Assert.True(rest.X > 0.1f, $"x {rest.X}");
        Assert.NotEqual(0, body.Object.Rotation);
        Assert.Equal(Vector2.Zero, body.Velocity);

        // A resting body must hold exactly still, so position and rotation are compared without
        // tolerance after another second.
        var rotation = body.Object.Rotation;
        host.RunFrames(64);
        Assert.Equal(rest, body.Object.Position);
        Assert.Equal(rotation, body.Object.Rotation);

        // An impulse has to wake a resting body, or it would stay frozen on the floor.
        body.AddForce(new Vector2(0, 5), ForceMode.Impulse);
        host.RunFrames(4);
        Assert.False(body.IsResting);
        Assert.True(body.Object.Position.Y > rest.Y);
    }
}
