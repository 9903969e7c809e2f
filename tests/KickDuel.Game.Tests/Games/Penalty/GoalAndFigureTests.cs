/*
 * Checks the goal's target spots, the keeper and kicker figures and the goal shake as separate
 * behaviours. The goal tests hang spots under a goal, move the aim with OnTargetMove and read back
 * the highlighted spot or look one up by its pos index. The figure tests set a state and look at
 * the current entry of animation track 0, where the same reference means that the animation was
 * not restarted. The keeper's return to idle needs host time to pass, while the shake is stepped
 * by hand.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

public sealed class GoalAndFigureTests
{
    /// <summary>
    /// The alpha of 128 is deliberately not full, so the highlight test can tell a kept alpha from
    /// one overwritten together with the colour.
    /// </summary>
    private static readonly Color SpotColour = new(40, 200, 90, 128);

    private readonly HeadlessHost _host = new();

    /// <summary>A goal at the origin with spots (pos index, x, y) in list order.</summary>
    private PenaltyGoal MakeGoal(params (int Index, float X, float Y)[] spots) => _host.Run(() =>
    {
        var obj = new SceneObject("Goal");
        var goal = obj.AddBehaviour<PenaltyGoal>();
        foreach (var (index, x, y) in spots)
        {
            var spot = new SceneObject("Spot", obj) { LocalPosition = new Vector3(x, y, 0) };
            spot.AddBehaviour<Sprite>().Color = SpotColour;
            spot.AddBehaviour<GoalTargetIndicator>().m_posIndex = index;
        }

        return goal;
    });

    [Theory]
    [InlineData(0f, 0f, 1)]     // on spot 1
    [InlineData(-1f, 0f, 0)]    // halfway between 0 and 1: the earlier one
    [InlineData(1f, 0f, 1)]     // halfway between 1 and 2: the earlier one
    [InlineData(40f, -30f, 2)]  // far outside: still the nearest
    public void The_nearest_spot_is_highlighted_ties_go_to_the_earlier(float x, float y, int expected)
    {
        var goal = MakeGoal((0, -2, 0), (1, 0, 0), (2, 2, 0));
        _host.Run(() =>
        {
            // The choice goes by distance with no outer limit: from (40, -30) spot 2 is about 48.4
            // units away and spot 1 is 50, so spot 2 is taken although the aim is far off the
            // goal.
            goal.OnTargetMove(new Vector3(x, y, 0));
            Assert.Equal(expected, goal.GetTargetPosIndex());
            Assert.Single(goal.m_targets, t => t.IsSelected());
        });
    }

    [Fact]
    public void Spots_show_red_with_their_own_alpha_when_highlighted_and_their_colour_otherwise()
    {
        var goal = MakeGoal((0, -2, 0), (1, 0, 0));
        _host.RunFrames(1);
        _host.Run(() =>
        {
            goal.OnTargetMove(new Vector3(-2, 0, 0));
            var sprites = goal.m_targets.Select(t => t.Object.GetBehaviour<Sprite>()!).ToArray();
            Assert.Equal(new Color(255, 0, 0, 128), sprites[0].Color);
            Assert.Equal(SpotColour, sprites[1].Color);
            goal.ResetMe();
            Assert.Null(goal.m_currTargetIndicator);
            Assert.All(sprites, s => Assert.Equal(SpotColour, s.Color));
        });
    }

    [Fact]
    public void A_pos_index_maps_to_the_first_spot_carrying_it_and_an_unknown_one_to_zero()
    {
        // Two spots carry index 1. Aiming at (3, 1) highlights the second of them as an object,
        // while a lookup by index returns the first, at (0, 1).
        var goal = MakeGoal((0, -2, 0), (1, 0, 1), (1, 3, 1));
        _host.Run(() =>
        {
            goal.OnTargetMove(new Vector3(3, 1, 0));
            Assert.Same(goal.m_targets[2], goal.m_currTargetIndicator);
            Assert.Equal(new Vector3(0, 1, 0), goal.GetTargetPositionByPosIndex(1, true));
            // Zero is also a possible position of a real spot, so the returned position alone does
            // not show that an index is unknown; HasPosIndex does.
            Assert.Equal(Vector3.Zero, goal.GetTargetPositionByPosIndex(9, true));
            Assert.False(goal.HasPosIndex(9));
        });
    }

    [Fact]
    public void Hidden_spots_are_not_targets_even_when_the_view_starts_hidden()
    {
        var goal = _host.Run(() =>
        {
            var view = new SceneObject("View");
            // The view is switched off before the goal is built, so spot A is inactive through its
            // parent alone, while B is switched off itself. A has to remain a target and B must
            // not become one, which means the spot's own switch decides.
            view.SetActive(false);
            var obj = new SceneObject("Goal", view);
            var g = obj.AddBehaviour<PenaltyGoal>();
            new SceneObject("A", obj).AddBehaviour<GoalTargetIndicator>().m_posIndex = 0;
            var hidden = new SceneObject("B", obj);
            hidden.AddBehaviour<GoalTargetIndicator>().m_posIndex = 1;
            hidden.SetActive(false);
            return g;
        });

        _host.Run(() =>
        {
            goal.OnTargetMove(Vector3.Zero);
            Assert.Equal([0], goal.m_targets.Select(t => t.m_posIndex));
        });
    }

    [Fact]
    public void The_keeper_ignores_its_current_state_and_idles_once_a_dive_has_played()
    {
        _host.Run(() =>
        {
            var obj = new SceneObject("Keeper");
            var keeper = obj.AddBehaviour<PenaltyGKeeper>();
            keeper.m_skel = obj.AddBehaviour<Figure>().Setup(PenaltyRig.KeeperFigure);
            keeper.SetState(KeeperState.PreCatch);
            var entry = keeper.m_skel.State!.GetCurrent(0);
            keeper.SetState(KeeperState.PreCatch);
            // Setting the current state again leaves the track entry in place, so repeated calls
            // do not restart the looping animation.
            Assert.Same(entry, keeper.m_skel.State.GetCurrent(0));
            Assert.True(entry!.Loop);
            keeper.SetState(KeeperState.JumpLeft);
            Assert.Equal("jump_left", keeper.m_skel.State.GetCurrent(0)!.AnimationName);
            Assert.False(keeper.m_skel.State.GetCurrent(0)!.Loop);
        });

        // The dive is looked at twice: after 0.25 seconds it is still playing, and after 0.75
        // seconds in all it has ended and the keeper has gone back to idle without another
        // SetState.
        _host.RunFor(0.25);
        var keeper = _host.Run(() => _host.Device.World.FindObject("Keeper")!.GetBehaviour<PenaltyGKeeper>()!);
        Assert.Equal(KeeperState.JumpLeft, keeper.m_state);
        _host.RunFor(0.5);
        _host.Run(() =>
        {
            Assert.Equal(KeeperState.Idle, keeper.m_state);
            Assert.Equal("idle", keeper.m_skel!.State!.GetCurrent(0)!.AnimationName);
        });
    }

    [Fact]
    public void The_kicker_plays_its_table_entry_and_after_a_reset_the_same_kick_applies_again()
    {
        _host.Run(() =>
        {
            var obj = new SceneObject("Kicker");
            var kicker = obj.AddBehaviour<PenaltyKicker>();
            kicker.m_skeleton = obj.AddBehaviour<Figure>().Setup(PenaltyRig.KickerFigure);
            kicker.SetState(KickerState.MOVING);
            Assert.Equal(("run", true), Current(kicker));
            kicker.SetState(KickerState.KICK_LEFT);
            var first = kicker.m_skeleton.State!.GetCurrent(0);
            Assert.Equal(("kick_left", false), Current(kicker));
            // INVALID passed to SetState is ignored and the kick stays the current state; ResetMe
            // is what brings INVALID back.
            kicker.SetState(KickerState.INVALID);
            Assert.Equal(KickerState.KICK_LEFT, kicker.m_state);
            kicker.ResetMe();
            Assert.Equal(KickerState.INVALID, kicker.m_state);
            Assert.Same(first, kicker.m_skeleton.State.GetCurrent(0)); // the pose stays until the next kick
            // The reset cleared the state but not the animation. The same kick therefore counts as
            // a change again and gets a new track entry, without which a second kick to the left
            // would show no movement.
            kicker.SetState(KickerState.KICK_LEFT);
            Assert.NotSame(first, kicker.m_skeleton.State.GetCurrent(0));
        });

        static (string, bool) Current(PenaltyKicker k) => (k.m_skeleton!.State!.GetCurrent(0)!.AnimationName, k.m_skeleton.State.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_shake_squeezes_to_90_percent_in_a_seventh_of_a_second_and_a_new_one_restarts()
    {
        _host.Run(() =>
        {
            var shake = new SceneObject("Goal") { LocalScale = new Vector3(2, 2, 1) }.AddBehaviour<PenaltyGoalShake>();
            shake.Shake();
            var smallest = float.MaxValue;
            // Eight steps of 1/56 second make up a seventh of a second. The object starts at scale
            // 2, so 90 percent is 1.8, measured from its own scale and not from 1. The ninth step,
            // after the loop, finds it back at 2.
            for (var i = 0; i < 8; i++)
            {
                shake.Step(1f / 56);
                smallest = Math.Min(smallest, shake.Object.LocalScale.X);
            }

            Assert.Equal(1.8f, smallest, 3);
            shake.Step(1f / 56);
            Assert.Equal(2f, shake.Object.LocalScale.X, 4);
            shake.Shake();
            // A second Shake sets the timer to 1 again, and two short steps are enough to see the
            // squeeze once more.
            Assert.Equal(1f, shake.m_shakeTimer);
            shake.Step(1f / 56);
            shake.Step(1f / 56);
            Assert.True(shake.Object.LocalScale.X < 2f);
        });
    }
}
