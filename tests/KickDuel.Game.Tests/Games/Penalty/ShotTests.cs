/*
 * Checks the timing, outcome and movement of a penalty shot, and the switching between the two
 * roles, on the scene that PenaltyRig builds. A typical test sets both picks on the active view,
 * plays the shot through the rig, reads state back through Host.Run and calls NextRound to change
 * roles. Picks are stored per view, so they must be set on the view that will play the shot. Most
 * time here is switcher ticks; only the first-frame test advances the device's own frames.
 */
using System.Numerics;
using KickDuel.Game.Games.Penalty;

namespace KickDuel.Game.Tests.Games.Penalty;

public sealed class ShotTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with a fresh
    /// rig in the kick view and no shots played.
    /// </summary>
    private readonly PenaltyRig _rig = new();

    private void Picks(StateMatch view, int keeper, int ball) => _rig.Host.Run(() =>
    {
        view.SetGoalKeeperTargetPosIndex(keeper);
        view.SetBallTargetPosIndex(ball);
    });

    /// <summary>
    /// Switch toggles the role, so two calls in a row come back to the same view.
    /// </summary>
    private void NextRound() => _rig.Host.Run(() => _rig.Switcher.Switch());

    [Fact]
    public void Shots_ramp_from_31_to_22_to_20_ticks_with_the_end_effect_at_18_13_11()
    {
        var shots = new List<(int, int)>();
        // The rounds alternate kick, keeper, kick, keeper, so the ramp is shown to follow the
        // round and not the view. The fourth shot shows that the speed has stopped rising: 0.62 s,
        // 0.44 s, then 0.40 s twice.
        for (var i = 0; i < 4; i++)
        {
            var view = _rig.Host.Run(() => _rig.Switcher.ActiveView()!);
            Picks(view, 0, 2);
            shots.Add(_rig.Shot());
            NextRound();
        }

        Assert.Equal([(31, 18), (22, 13), (20, 11), (20, 11)], shots);
    }

    [Fact]
    public void Same_pick_is_a_save_and_any_other_pick_a_goal()
    {
        // No shot is played, because the outcome follows from the picks alone. Of the nine pairs,
        // three are saves and six are goals.
        for (var keeper = 0; keeper < 3; keeper++)
        {
            for (var ball = 0; ball < 3; ball++)
            {
                Picks(_rig.KickView, keeper, ball);
                Assert.Equal(keeper != ball, _rig.Host.Run(() => _rig.Switcher.IsGoal()));
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_kick_sound_plays_once_on_the_second_tick_after_GO_in_either_view(bool kickView)
    {
        if (!kickView)
        {
            NextRound();
        }

        var view = _rig.Host.Run(() => _rig.Switcher.ActiveView()!);
        Assert.Equal(kickView, view is Kicker);
        Picks(view, 1, 1);
        _rig.Ticks(3); // idle ticks before the shot play nothing
        _rig.Host.Run(() => _rig.Switcher.GO());
        var kicksAfter = new List<int>();
        // Forty ticks outlast the longest shot of 31, so a second kick sound late in the shot or
        // just after it would be caught.
        for (var tick = 1; tick <= 40; tick++)
        {
            _rig.Ticks(1);
            // Played keeps growing for the device's whole life, so each entry is a running total
            // and must stay at 1 once the kick has sounded.
            kicksAfter.Add(_rig.Played.Count(p => p == "kick"));
        }

        // Index 0 holds the count after tick 1; from index 1 on, the entries cover ticks 2 to 40.
        Assert.Equal(0, kicksAfter[0]);
        Assert.All(kicksAfter.Skip(1), n => Assert.Equal(1, n));
    }

    /// <summary>
    /// Pick 0 lies at x -2 in the kick view and x +2 in the keeper view, hence the opposite dives.
    /// Pick 7 matches no spot, and the keeper stays in its pre-catch pose.
    /// </summary>
    [Theory]
    [InlineData(0, KeeperState.JumpLeft, KeeperState.JumpRight)]
    [InlineData(1, KeeperState.JumpUp, KeeperState.JumpUp)]
    [InlineData(2, KeeperState.JumpRight, KeeperState.JumpLeft)]
    [InlineData(7, KeeperState.PreCatch, KeeperState.PreCatch)]
    public void The_keeper_dives_mirrored_between_the_views(int keeperPick, KeeperState inKickView, KeeperState inKeeperView)
    {
        Assert.Equal(inKickView, DiveIn(_rig.KickView, keeperPick));
        NextRound();
        Assert.Equal(inKeeperView, DiveIn(_rig.KeeperView, keeperPick));
    }

    /// <summary>
    /// Runs PreGo and then GO, and reads the keeper's state two ticks later, while the shot is
    /// still under way. The view passed in must be the active one.
    /// </summary>
    private KeeperState DiveIn(StateMatch view, int keeperPick)
    {
        Picks(view, keeperPick, 0);
        _rig.Host.Run(() => _rig.Switcher.PreGo());
        _rig.Host.Run(() => _rig.Switcher.GO());
        _rig.Ticks(2);
        return _rig.Host.Run(() => view.m_keeper!.m_state);
    }

    /// <summary>
    /// The directions belong to the keeper view: ball pick 0 is the spot at x +2 there, so the
    /// kicker kicks right. Pick 5 has no spot and leaves the kicker without a kick.
    /// </summary>
    [Theory]
    [InlineData(0, KickerState.KICK_RIGHT)]
    [InlineData(1, KickerState.KICK_UP)]
    [InlineData(2, KickerState.KICK_LEFT)]
    [InlineData(5, KickerState.INVALID)]
    public void Only_the_keeper_view_kicker_kicks_by_the_ball_pick(int ballPick, KickerState expected)
    {
        // The same pick is first played in the kick view, to show that its kicker stays INVALID
        // whatever the pick.
        Picks(_rig.KickView, 1, ballPick);
        _rig.Shot();
        Assert.Equal(KickerState.INVALID, _rig.Host.Run(() => _rig.KickView.m_kicker!.m_state));
        // Taken before the keeper view plays, to prove at the end that the kicker has not moved
        // from its place.
        var kickerStart = _rig.Host.Run(() => _rig.KeeperView.m_kicker!.Object.Position);

        NextRound();
        Picks(_rig.KeeperView, 1, ballPick);
        _rig.Shot();
        Assert.Equal(expected, _rig.Host.Run(() => _rig.KeeperView.m_kicker!.m_state));
        var animation = _rig.Host.Run(() => _rig.KeeperView.m_kicker!.m_skeleton!.State!.GetCurrent(0)?.AnimationName);
        // A kicker that never kicked has no current animation on track 0, so null is expected
        // there rather than an idle clip.
        Assert.Equal(expected == KickerState.INVALID ? null : ((int)expected switch { 1 => "kick_right", 2 => "kick_left", _ => "kick_up" }), animation);
        Assert.Equal(kickerStart, _rig.Host.Run(() => _rig.KeeperView.m_kicker!.Object.Position));
    }

    [Fact]
    public void Ball_and_keeper_reach_their_targets_the_keeper_half_way_from_the_centre()
    {
        Picks(_rig.KickView, 0, 2);
        var (spot0, spot1, spot2) = _rig.Host.Run(() => (Spot(_rig.KickView, 0), Spot(_rig.KickView, 1), Spot(_rig.KickView, 2)));
        var keeperStart = _rig.Host.Run(() => _rig.KickView.m_keeper!.Object.Position);
        var seen = new List<(Vector3 Ball, Vector3 Keeper)>();
        _rig.Host.Run(() =>
        {
            _rig.Switcher.GO();
            // Stops on the tick that raises the flag, so the last entry of seen holds the
            // positions at the end of the flight.
            while (!_rig.Switcher.m_ballMoveFinished)
            {
                _rig.Switcher.OnUpdate(PenaltyRig.Tick);
                seen.Add((_rig.KickView.m_ball!.Object.Position, _rig.KickView.m_keeper!.Object.Position));
            }
        });

        // The last flight tick puts both on their targets; the end effect takes the ball over after it.
        Assert.Equal(spot2, seen[^1].Ball);
        // With keeper pick 0 the x values are -2 and 0, so the keeper ends at x -1 and keeps its
        // own height of 1.5.
        Assert.Equal(new Vector3((spot0.X + spot1.X) / 2, keeperStart.Y, keeperStart.Z), seen[^1].Keeper);
    }

    private static Vector3 Spot(StateMatch view, int index) => view.m_goal!.GetTargetPositionByPosIndex(index, true);

    [Fact]
    public void A_goal_in_the_kick_view_drops_the_ball_and_shakes_the_goal_a_save_sends_it_off()
    {
        Picks(_rig.KickView, 0, 2);
        _rig.Shot();
        _rig.Host.Run(() =>
        {
            Assert.True(_rig.KickView.m_ball!.m_inGoalPos);
            Assert.True(_rig.KickView.m_goalShake!.m_shakeTimer > 0);
        });

        // Two switches skip the keeper round and return to the kick view, the only one with a goal
        // shake.
        NextRound();
        NextRound();
        Picks(_rig.KickView, 2, 2);
        // The goal before may leave the timer running. Clearing it means that a zero after the
        // save proves the save started no shake.
        _rig.Host.Run(() => _rig.KickView.m_goalShake!.m_shakeTimer = 0);
        _rig.Shot();
        _rig.Host.Run(() =>
        {
            Assert.True(_rig.KickView.m_ball!.m_randomPos);
            Assert.False(_rig.KickView.m_ball.m_inGoalPos);
            Assert.Equal(0, _rig.KickView.m_goalShake!.m_shakeTimer);
        });
    }

    [Fact]
    public void Switch_leaves_exactly_one_view_active_and_the_drag_moves_its_control()
    {
        _rig.Host.Run(() =>
        {
            Assert.True(_rig.Switcher.IsFinished());
            // The rig starts as kicker, so the first switch must give the keeper turn.
            foreach (var expectKicker in new[] { false, true, false })
            {
                _rig.Switcher.Switch();
                Assert.Equal(expectKicker, _rig.Switcher.IsKickerTurn());
                Assert.NotEqual(_rig.Switcher.IsKickerTurn(), _rig.Switcher.IsGoalKeeperTurn());
                Assert.Same(_rig.Switcher.ActiveView()!.m_control, _rig.Drag.Target);
                Assert.True(_rig.Drag.Enabled);
                Assert.True(_rig.Switcher.ActiveView()!.m_control!.ActiveSelf);
            }

            // Turning the drag off both disables the handle and hides the active view's control.
            _rig.Switcher.ActiveDrag = false;
            Assert.False(_rig.Drag.Enabled);
            Assert.False(_rig.Switcher.ActiveView()!.m_control!.ActiveSelf);
        });
    }

    [Fact]
    public void The_first_frame_swaps_once_and_the_set_up_then_fixes_the_roles()
    {
        // The rig clears this flag while building; raising it again brings back the swap on the
        // first frame, here from kicker to keeper.
        _rig.Host.Run(() => _rig.Switcher.m_testSwitch = true);
        _rig.Host.RunFrames(3);
        Assert.True(_rig.Host.Run(() => _rig.Switcher.IsGoalKeeperTurn()));

        var placed = new Vector3(0.5f, -0.25f, -1);
        _rig.Host.Run(() => _rig.Switcher.SwitchKicker(placed));
        _rig.Host.RunFrames(2);
        _rig.Host.Run(() =>
        {
            Assert.True(_rig.Switcher.IsKickerTurn());
            // The position given to SwitchKicker lands on the keeper view's control, although the
            // kick view is the active one.
            Assert.Equal(placed, _rig.KeeperView.m_control!.LocalPosition);
        });
    }

    [Fact]
    public void Each_tick_highlights_the_spot_nearest_to_the_control()
    {
        // The control is 0.5 away from spot 2 and more than 2 away from the other spots, so the
        // nearest one is clear without an exact hit.
        _rig.Host.Run(() => _rig.KickView.m_control!.Position = Spot(_rig.KickView, 2) + new Vector3(0.3f, 0.4f, 0));
        _rig.Ticks(1);
        _rig.Host.Run(() =>
        {
            Assert.Equal(2, _rig.KickView.m_goal!.GetTargetPosIndex());
            Assert.Single(_rig.KickView.m_goal.m_targets, t => t.IsSelected());
        });
    }
}
