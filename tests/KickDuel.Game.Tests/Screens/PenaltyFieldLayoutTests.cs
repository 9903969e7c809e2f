/*
 * Checks the built match world before any shot: where spots, keeper, ball and aiming control
 * stand, which animations and shirt colours the figures carry, and which view is active first.
 * Each test builds its own PenaltyFieldRig, whose constructor has already run two frames, and
 * reads scene objects inside rig.Run. Most rules are checked on both the kick view and the keeper
 * view, which share the base type StateMatch but differ in mirroring, ball depth and team colours.
 */
using System.Numerics;
using KickDuel.Game.Art;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Screens;

public sealed class PenaltyFieldLayoutTests
{
    [Fact]
    public void Each_goal_has_spots_0_1_2_once_with_the_keeper_view_mirrored()
    {
        var rig = new PenaltyFieldRig();
        // Each array gives the pos indexes expected from left to right, by rising X: the keeper's
        // view has spot 2 at the left and spot 0 at the right.
        foreach (var (view, leftToRight) in new (StateMatch, int[])[] { (rig.KickView, [0, 1, 2]), (rig.KeeperView, [2, 1, 0]) })
        {
            // ToArray makes the query run inside Run; a lazy one would read the scene later,
            // outside it.
            var spots = rig.Run(() => view.m_goal!.m_targets.Select(t => (t.m_posIndex, t.Object.Position)).ToArray());
            // Sorting first makes a missing, doubled or extra index fail, whatever order the goal
            // lists its targets in.
            Assert.Equal([0, 1, 2], spots.Select(s => s.m_posIndex).Order());
            Assert.Equal(leftToRight, spots.OrderBy(s => s.Position.X).Select(s => s.m_posIndex));

            // Pos index 1 is the top centre: above both sides, on the goal's middle.
            var centre = spots.Single(s => s.m_posIndex == 1).Position;
            Assert.All(spots.Where(s => s.m_posIndex != 1), s => Assert.True(s.Position.Y < centre.Y));
            // Compared to four decimal places, as the positions are floats.
            Assert.Equal(rig.Run(() => view.m_goal!.Object.Position.X), centre.X, 4);
        }
    }

    [Fact]
    public void Keeper_ball_floor_and_control_stand_where_the_shot_needs_them()
    {
        var rig = new PenaltyFieldRig();
        foreach (var view in PenaltyFieldRig.Views(rig))
        {
            // Used as the assertion message, so a failure in the loop tells which view broke.
            var name = view.GetType().Name;
            rig.Run(() =>
            {
                var ball = view.m_ball!;
                var spots = view.m_goal!.m_targets.Select(t => t.Object.Position).ToArray();
                Assert.True(ball.m_worldMode && view.m_keeper!.m_worldMode, name);
                // The keeper rests in line with spot 1, the middle one, so the side spots lie to
                // its left and right.
                Assert.Equal(spots[1].X, view.m_keeper!.GetOrgPos().X, 4);
                // The floor marker has to lie below all three spots, or a spot would be under the
                // ground the ball is measured against.
                Assert.All(spots, s => Assert.True(ball.m_goalBottonMarker!.Position.Y < s.Y, name));
                Assert.NotEqual(Vector3.Zero, ball.GetOrgPos());
                // The ball must rest more than half a unit from every spot, so that a shot to any
                // of them has a way to travel.
                Assert.All(spots, s => Assert.True(Vector3.Distance(s, ball.GetOrgPos()) > 0.5f, name));
                Assert.Equal(new Vector2(0.5f, 1f), ball.m_scaler!.m_minMax);

                // The aiming control's parent stands on the goal's centre.
                Assert.Equal(view.m_goal.Object.Position, view.m_control!.Parent!.Position);
                Assert.Equal(5, view.m_actionTimeOut);
            });
        }

        rig.Run(() =>
        {
            // The kick view's ball lies low, near the camera; the keeper view's lies above zero,
            // at the far end of the field.
            Assert.True(rig.KickView.m_ball!.GetOrgPos().Y <= 0);
            Assert.True(rig.KeeperView.m_ball!.GetOrgPos().Y > 0);
            Assert.Equal(("SHOOT!", "SAVE!"), (rig.KickView.m_actionString, rig.KeeperView.m_actionString));
            Assert.NotNull(rig.KickView.m_goalShake);

            // Rest scales after a reset: 1 near the camera, 0.5 far away, as the ball drew on the first frame.
            rig.Switcher.Switch();
            // 1 and 0.5 are the two ends of the m_minMax range checked above, one for each view's
            // ball at rest.
            Assert.Equal(Vector3.One, rig.KickView.m_ball!.Object.LocalScale);
            Assert.Equal(Vector3.One * 0.5f, rig.KeeperView.m_ball!.Object.LocalScale);
        });
    }

    [Fact]
    public void Figures_carry_the_animation_tables_and_every_name_is_in_the_figure()
    {
        var rig = new PenaltyFieldRig();
        foreach (var view in PenaltyFieldRig.Views(rig))
        {
            rig.Run(() =>
            {
                var keeper = view.m_keeper!;
                string[] keeperNames = [keeper.IDLE_ANIM, keeper.PRECATCH_ANIM, keeper.JUMPUP_ANIM, keeper.JUMPLEFT_ANIM, keeper.JUMPRIGHT_ANIM];
                Assert.Equal(["idle", "precatch", "jump_up", "jump_left", "jump_right"], keeperNames);
                // The lookup goes by name, so a misspelt table entry gives null and fails here
                // instead of during a shot.
                Assert.All(keeperNames, n => Assert.NotNull(keeper.m_skel!.State!.Data.FindAnimation(n)));

                var kicker = view.m_kicker!;
                Assert.Equal(["idle", "kick_right", "kick_left", "kick_up", "lose", "run", "win"], kicker.m_animations);
                // Runs parallel to m_animations by index: entries 0 and 5, idle and run, loop and
                // the other five play once. Reordering one table means reordering both.
                Assert.Equal([true, false, false, false, false, true, false], kicker.m_isLoopAnimations);
                Assert.All(kicker.m_animations, n => Assert.NotNull(kicker.m_skeleton!.State!.Data.FindAnimation(n)));
                Assert.Equal(("idle", true), (kicker.m_skeleton!.State!.GetCurrent(0)!.AnimationName, kicker.m_skeleton.State.GetCurrent(0)!.Loop));

                // Every animation moves the figure: none is a static pose under a name.
                foreach (var anim in kicker.m_skeleton.State.Data.Animations.Concat(keeper.m_skel!.State!.Data.Animations))
                {
                    Assert.True(anim.Duration > 0 && anim.Channels.Count >= 3, anim.Name);
                }
            });
        }
    }

    [Fact]
    public void Team_colours_follow_the_role_local_player_blue_opponent_red()
    {
        var rig = new PenaltyFieldRig();
        rig.Run(() =>
        {
            // Reads the colour of the figure's shirt part; a colour other than YOU counts as
            // "opp".
            string Shirt(StateMatch v, bool keeper) =>
                (keeper ? v.m_keeper!.m_skel! : v.m_kicker!.m_skeleton!).Skeleton!.FindPart("shirt")!.Color == PenaltyPalette.YOU ? "you" : "opp";
            // The keeper comes first in each pair. The local player is the kicker in the kick view
            // and the keeper in the other, so the pairs are reversed.
            Assert.Equal(("opp", "you"), (Shirt(rig.KickView, true), Shirt(rig.KickView, false)));
            Assert.Equal(("you", "opp"), (Shirt(rig.KeeperView, true), Shirt(rig.KeeperView, false)));
        });
    }

    [Fact]
    public void After_the_first_frame_the_kick_view_shows_and_takes_the_drag()
    {
        var rig = new PenaltyFieldRig();
        rig.Run(() =>
        {
            Assert.True(rig.KickView.Object.ActiveInHierarchy);
            Assert.False(rig.KeeperView.Object.ActiveInHierarchy);
            // The drag handler must point at the control of the view that is showing, or a drag
            // would move the hidden view's aim.
            Assert.Same(rig.KickView.m_control, rig.Switcher.dragHandler!.Target);
            Assert.Equal(PenaltyField.DRAG_AREA, rig.Switcher.dragHandler.Name);
        });
    }
}
