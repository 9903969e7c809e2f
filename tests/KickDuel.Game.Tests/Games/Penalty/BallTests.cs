/*
 * Tests the penalty ball's flight, its fall after a goal, its rebound after a save and its
 * scaling, along with the keeper's move to a target. The tests call OnUpdate by hand with a fixed
 * tick and the flight's progress, where 0.5 is halfway and 1 is arrival. The order is
 * CaptureOrigin, SetTargetPos, GO and then OnUpdate; InGoalPos or RandomPos afterwards chooses
 * between the drop and the rebound. Objects are built and read inside the host's Run.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

public sealed class BallTests
{
    /// <summary>
    /// Seconds in one hand-made update, 50 to the second. Speeds and bounces below are worked out
    /// from it, so the same value has to go into OnUpdate.
    /// </summary>
    private const float Tick = 0.02f;

    private readonly HeadlessHost _host = new(seed: 7);

    /// <summary>
    /// The start position is set before CaptureOrigin, because that is the place the flight begins
    /// from. The floor at y 1 lies above the usual start at y -3 and below the targets at y 3, so a
    /// ball that has arrived there has room to fall.
    /// </summary>
    private (Ball Ball, SceneObject Floor) MakeBall(Vector3 start, Vector3 target, float floorY = 1f) => _host.Run(() =>
    {
        var floor = new SceneObject("Floor") { LocalPosition = new Vector3(0, floorY, 0) };
        var obj = new SceneObject("Ball") { LocalPosition = start };
        var ball = obj.AddBehaviour<Ball>();
        ball.m_worldMode = true;
        ball.m_scaler = obj.AddBehaviour<PenaltyBallScaler>();
        ball.m_goalBottonMarker = floor;
        ball.CaptureOrigin();
        ball.SetTargetPos(target);
        return (ball, floor);
    });

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_object_without_speed_never_moves(float speed)
    {
        var (ball, _) = MakeBall(new Vector3(0, -3, 0), new Vector3(2, 2, 0));
        _host.Run(() =>
        {
            ball.m_speed = speed;
            ball.GO();
            // GO was called and the progress is at half, so nothing but the speed can hold the
            // ball back. An update that does not move the object returns false.
            Assert.False(ball.OnUpdate(Tick, 0.5f));
            Assert.Equal(new Vector3(0, -3, 0), ball.Object.Position);
        });
    }

    [Fact]
    public void The_flight_follows_the_timer_in_the_parent_space_and_a_reset_puts_it_back()
    {
        _host.Run(() =>
        {
            // The shifted and doubled parent makes local and world positions differ. Halfway from
            // local x 1 to 3 is local 2, which is world 14, so mixing the two spaces would fail
            // the check below.
            var parent = new SceneObject("P") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
            var keeper = new SceneObject("K", parent) { LocalPosition = new Vector3(1, 1, 0) }.AddBehaviour<PenaltyGKeeper>();
            keeper.CaptureOrigin();
            keeper.SetTargetPos(new Vector3(3, 1, 0));
            Assert.False(keeper.OnUpdate(Tick, 0.5f)); // not started
            keeper.GO();
            Assert.True(keeper.OnUpdate(Tick, 0.5f));
            Assert.Equal(new Vector3(2, 1, 0), keeper.Object.LocalPosition);
            keeper.ResetMe();
            Assert.Equal(new Vector3(1, 1, 0), keeper.Object.LocalPosition);
            Assert.False(keeper.m_go);
        });
    }

    [Fact]
    public void A_goal_drops_the_ball_bounces_at_85_percent_and_it_comes_to_rest_on_the_floor()
    {
        var (ball, _) = MakeBall(new Vector3(0, -3, 0), new Vector3(1, 3, 0));
        var bounces = new List<float>();
        var ticks = 0;
        _host.Run(() =>
        {
            ball.GO();
            // Progress 1 puts the ball on its target at (1, 3), from where InGoalPos lets it drop.
            ball.OnUpdate(Tick, 1f);
            ball.m_vel = new Vector3(0, -50, 0); // left over from an earlier goal
            ball.InGoalPos();
            Assert.Equal(Vector3.Zero, ball.m_vel);
            var wasFalling = false;
            // The limit of 2000 ticks, 40 seconds of play, ends the loop if the ball keeps
            // bouncing; m_ground is then still false and the assertion after the loop reports it.
            for (; ticks < 2000 && !ball.m_ground; ticks++)
            {
                // The velocity this update reaches after gravity and before the floor turns it
                // round. Taking it as the impact speed makes the ratio the bare bounce factor: an
                // impact at -10 has to leave at 8.5.
                var before = ball.m_vel.Y - (Ball.GRAVITY * Tick);
                ball.OnUpdate(Tick, 1f);
                Assert.True(ball.Object.Position.Y >= 1f);
                Assert.Equal(1f, ball.Object.Position.X);
                if (wasFalling && ball.m_vel.Y > 0)
                {
                    bounces.Add(ball.m_vel.Y / -before);
                }

                wasFalling = ball.m_vel.Y < 0;
            }
        });

        Assert.True(ball.m_ground, "the ball never came to rest");
        Assert.True(bounces.Count >= 3);
        Assert.All(bounces, b => Assert.Equal(0.85f, b, 3));
        _host.Run(() =>
        {
            Assert.Equal(Vector3.Zero, ball.m_vel);
            Assert.Equal(1f, ball.Object.Position.Y);
            // One more update at rest shows that gravity no longer pulls the ball through the
            // floor.
            ball.OnUpdate(Tick, 1f);
            Assert.Equal(1f, ball.Object.Position.Y);
        });
    }

    [Fact]
    public void A_save_sends_the_ball_back_with_a_spread_and_speeds_it_from_10_to_20_units_a_second()
    {
        var start = new Vector3(0, -3, 0);
        var target = new Vector3(2, 3, 0);
        var (ball, _) = MakeBall(start, target);
        var speeds = new List<float>();
        _host.Run(() =>
        {
            ball.GO();
            ball.OnUpdate(Tick, 1f);
            ball.RandomPos();
            var d = start - target;
            Assert.Equal(1f, ball.m_dir.Length(), 4);
            // Shot to the right and upwards: it keeps going right and comes back down.
            Assert.True(ball.m_dir.X > 0 && ball.m_dir.Y < 0, $"dir {ball.m_dir}");

            // Sideways spread of 50 % either way, 70 to 80 % of the height reversed.
            var ratio = (ball.m_dir.X / -d.X) / (ball.m_dir.Y / d.Y);
            // Here d is (-2, -6), so before normalising X lies between 1 and 3 and Y between -4.8
            // and -4.2. Normalising scales both alike and leaves the ratio of the two factors
            // intact, from 0.5 / 0.8 = 0.625 to 1.5 / 0.7, about 2.14.
            Assert.InRange(ratio, 0.5f / 0.8f, 1.5f / 0.7f);
            // 75 ticks are 1.5 seconds, long enough for the ball to reach its top speed. The speed
            // is measured from the distance covered, not read from a field.
            for (var i = 0; i < 75; i++)
            {
                var before = ball.Object.Position;
                ball.OnUpdate(Tick, 1f);
                speeds.Add(Vector3.Distance(before, ball.Object.Position) / Tick);
            }
        });

        Assert.InRange(speeds[0], 10f, 10.5f);
        Assert.Equal(20f, speeds[^1], 3);
        // The speed may only rise or stay level. The small allowance covers float rounding in the
        // measured distances.
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second >= p.First - 1e-4f));
    }

    [Fact]
    public void The_save_spread_comes_from_the_device_random_source()
    {
        Vector3 Dir(int seed)
        {
            // Each call makes its own host, so the seed is the only thing that differs between two
            // results. Equal seeds must repeat the direction, and seeds 3 and 4 must not share
            // one.
            var host = new HeadlessHost(seed: seed);
            return host.Run(() =>
            {
                var ball = new SceneObject("B") { LocalPosition = new Vector3(0, -3, 0) }.AddBehaviour<Ball>();
                ball.m_worldMode = true;
                ball.CaptureOrigin();
                ball.SetTargetPos(new Vector3(2, 3, 0));
                ball.RandomPos();
                return ball.m_dir;
            });
        }

        Assert.Equal(Dir(3), Dir(3));
        Assert.NotEqual(Dir(3), Dir(4));
    }

    [Theory]
    [InlineData(-3f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.5f)]
    public void A_reset_rests_the_ball_at_scale_1_low_and_0_5_high(float startY, float scale)
    {
        var (ball, _) = MakeBall(new Vector3(0, startY, 0), new Vector3(0, 5, 0));
        _host.Run(() =>
        {
            // A scale of 3 and a started drop give the reset something to undo; without them the
            // checks could pass on values that were never touched.
            ball.Object.LocalScale = new Vector3(3, 3, 3);
            ball.InGoalPos();
            ball.ResetMe();
            Assert.Equal(Vector3.One * scale, ball.Object.LocalScale);
            Assert.False(ball.m_inGoalPos || ball.m_randomPos || ball.m_ground);
        });
    }

    [Theory]
    [InlineData(-3f, 3f, 0.5f)] // upwards: shrinks by the whole change
    [InlineData(3f, -3f, 1.5f)] // downwards: grows by it
    public void On_arrival_the_scale_has_changed_by_the_spread(float fromY, float toY, float expected)
    {
        var (ball, _) = MakeBall(new Vector3(0, fromY, 0), new Vector3(1, toY, 0));
        _host.Run(() =>
        {
            // The two values of m_minMax lie 0.5 apart. From a base of 1 a full upward flight
            // therefore ends at 1 - 0.5 = 0.5 and a downward one at 1 + 0.5 = 1.5.
            ball.m_orgScaler = Vector3.One;
            ball.m_scaler!.m_minMax = new Vector2(0.5f, 1f);
            ball.GO();
            ball.OnUpdate(Tick, 1f);
            Assert.Equal(expected, ball.Object.LocalScale.X, 5);
        });
    }

    [Fact]
    public void The_scale_law_keeps_the_base_scale_for_a_zero_flight_and_never_goes_negative()
    {
        _host.Run(() =>
        {
            var scaler = new SceneObject("S").AddBehaviour<PenaltyBallScaler>();
            scaler.m_minMax = new Vector2(0.5f, 1f);
            var p = new Vector3(1, 1, 0);
            // Start and target are the same point here, so the flight has no length to divide by,
            // and the base scale has to come back unchanged.
            Assert.Equal(Vector3.One, scaler.ScaleFor(Vector3.One, p + Vector3.UnitX, p, p));
            // The position is 30 flight lengths from the start. The plain law would give 1 - 30 *
            // 0.5 = -14, which is held at zero; the next check, at half the flight, gives 1 - 0.25
            // = 0.75.
            Assert.Equal(Vector3.Zero, scaler.ScaleFor(Vector3.One, new Vector3(0, 30, 0), Vector3.Zero, new Vector3(0, 1, 0)));
            Assert.Equal(new Vector3(0.75f), scaler.ScaleFor(Vector3.One, new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(0, 1, 0)));
        });
    }
}
