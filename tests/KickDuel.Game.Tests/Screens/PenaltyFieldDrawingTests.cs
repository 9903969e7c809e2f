/*
 * Checks what a penalty shot puts on the screen by reading the draw calls that a recording
 * renderer keeps. PenaltyFieldRig builds the match world alone and plays a shot by lock-step
 * ticks; a device frame must follow before there are calls to read, because ticks only move the
 * state. World positions are turned into window pixels through the camera to find the ball and the
 * spots among the calls. One test uses the whole match screen instead, to compare the field's
 * place in the draw order with the menu's.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Testing;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Screens;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class PenaltyFieldDrawingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_frame_during_a_shot_draws_the_goal_both_figures_and_the_ball(bool kicker)
    {
        var rig = new PenaltyFieldRig();
        // Six ticks of 0.02 s are 0.12 s into the shot, early enough for the ball to be still on
        // its way, as checked below. Picks 0 and 2 send ball and keeper to different spots.
        rig.Shot(kicker, ballPick: 0, keeperPick: 2, ticks: 6);
        rig.Host.RunFrames(1);
        var view = kicker ? (StateMatch)rig.KickView : rig.KeeperView;
        var calls = rig.Renderer.Calls;

        // The painted pictures of this view and none of the other's.
        var painted = rig.Run(() => PenaltyFieldRig.All<PaintedView>(view.Object));
        Assert.All(painted, p => Assert.Contains(calls, c => c.Kind == "picture" && c.Picture == p.Picture));
        var other = kicker ? (StateMatch)rig.KeeperView : rig.KickView;
        // Pictures are matched by the picture itself, so this also fails if both views used the
        // same one.
        Assert.DoesNotContain(calls, c => c.Picture is not null && rig.Run(() => PenaltyFieldRig.All<PaintedView>(other.Object)).Any(p => p.Picture == c.Picture));

        // Shirts in both team colours, a white ball where the ball is, and the keeper's white gloves.
        Assert.Contains(calls, c => c.Color == PenaltyPalette.YOU);
        Assert.Contains(calls, c => c.Color == PenaltyPalette.OPPONENT);
        Assert.Contains(calls, c => c.Kind == "circle" && c.Color == Color.White && c.A > 4);
        var ballAt = rig.Screen(rig.Run(() => view.m_ball!.Object.Position));
        // The circle's centre has to lie within one pixel of the ball's projected world position.
        Assert.Contains(calls, c => c.Kind == "circle" && c.Color == PenaltyPalette.BALL && Vector2.Distance(c.Points[0], ballAt) < 1);
        Assert.True(rig.Run(() => view.m_ball!.Object.Position != view.m_ball.GetOrgPos()), "the ball is in flight");
        Assert.Contains(calls, c => c.Kind == "polygon" && c.Color == PenaltyPalette.BALL_PATCH);
    }

    [Fact]
    public void On_the_match_screen_a_shot_draws_the_field_under_the_menu()
    {
        var game = GameDevice.Start(GameScreens.IngameScene);
        // Put in after the screen has started, so it records only the frames drawn from here on.
        var renderer = new RecordingRenderer(1280, 720);
        game.Run(() => game.Device.Renderer = renderer);
        var switcher = game.Get<SwitchState>(nameof(SwitchState));
        // The picks and ticks run in a single Run, so the shot is advanced by these six ticks
        // before the next frame is drawn.
        game.Run(() =>
        {
            switcher.SwitchKicker(Vector3.Zero);
            switcher.kicker!.SetBallTargetPosIndex(2);
            switcher.GO();
            for (var i = 0; i < 6; i++)
            {
                switcher.OnUpdate(PenaltyFieldRig.Tick);
            }
        });
        game.Frames(1);

        var goal = game.Run(() => switcher.kicker!.m_goal!.Object.GetBehaviour<PaintedView>()!.Picture);
        var calls = renderer.Calls;
        var goalAt = calls.FindIndex(c => c.Picture is not null && c.Picture == goal);
        var menuAt = calls.FindIndex(c => c.Kind == "text" && c.Text == "PLAY");
        // Calls are kept in drawing order, so a lower index lies underneath. The range also
        // catches a missing item: FindIndex gives -1, which is below 0 for the goal and leaves no
        // valid range for the menu.
        Assert.InRange(goalAt, 0, menuAt);
        Assert.Contains(calls.Take(menuAt), c => c.Color == PenaltyPalette.YOU);
        Assert.Contains(calls.Take(menuAt), c => c.Color == PenaltyPalette.OPPONENT);
        Assert.Contains(calls.Take(menuAt), c => c.Kind == "circle" && c.Color == PenaltyPalette.BALL);
    }

    [Fact]
    public void The_highlighted_spot_is_a_red_disc_with_a_crosshair_and_the_others_are_rings()
    {
        var rig = new PenaltyFieldRig();
        var view = rig.KickView;
        rig.Run(() =>
        {
            // The aiming control hidden, as after the pick, so only the spots draw there.
            rig.Switcher.ActiveDrag = false;
            // Passing spot 2's own position as the target is what highlights that spot.
            view.m_goal!.OnTargetMove(view.m_goal.GetTargetPositionByPosIndex(2, true));
        });
        rig.Host.RunFrames(1);
        var calls = rig.Renderer.Calls;
        for (var i = 0; i < 3; i++)
        {
            var at = rig.Screen(rig.SpotPosition(view, i));
            bool Near(RecordingRenderer.Drawn c) => Vector2.Distance(c.Points[0], at) < 2;
            // Red is tested by thresholds, so the exact shade may change while a pale or faint
            // disc still fails.
            var disc = calls.Any(c => c.Kind == "circle" && Near(c) && c.Color.R > 200 && c.Color.G < 100 && c.Color.A > 200);
            var ring = calls.Any(c => c.Kind == "stroke-circle" && Near(c) && c.Color == PenaltyPalette.SPOT_RING);
            // A crosshair line starts and ends away from the spot, so its midpoint is compared,
            // within 25 pixels. The kind is tested first, so a second point is read only from
            // lines.
            var cross = calls.Count(c => c.Kind == "line" && Vector2.Distance((c.Points[0] + c.Points[1]) / 2, at) < 25 && c.Color == Color.White);
            Assert.Equal(i == 2 ? (true, false) : (false, true), (disc, ring));
            Assert.True(i == 2 ? cross >= 4 : cross == 0, $"spot {i}: {cross} crosshair lines");
        }
    }

    [Fact]
    public void The_stadium_backdrop_is_not_painted_under_the_match_world()
    {
        var rig = new PenaltyFieldRig();
        rig.Run(() => new Engine.Scene.SceneObject("Backdrop").AddBehaviour<StadiumBackdrop>());
        rig.Host.RunFrames(2);
        var pass = rig.Run(() => rig.Host.Device.Drawing.Find<BackdropPass>()!);
        // No still picture means the pass has no stadium to paint while the match world is active.
        Assert.Null(pass.Pictures.Still);

        // Without the match world the stadium shows again.
        rig.Run(() => rig.Switcher.Object.Parent!.SetActive(false));
        rig.Host.RunFrames(1);
        Assert.NotNull(pass.Pictures.Still);
    }

    /// <summary>
    /// Different picks make a goal and equal picks a save, in either role. Confetti needs a goal in
    /// the kicker's role as well: (false, 2, 0) is the opponent's goal, so its word pops without
    /// any.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 2, "GOAL!", true)]
    [InlineData(true, 1, 1, "SAVED!", false)]
    [InlineData(false, 2, 0, "GOAL!", false)]
    [InlineData(false, 0, 0, "SAVED!", false)]
    public void The_end_of_a_shot_pops_its_word_and_only_your_goal_throws_confetti(bool kicker, int ballPick, int keeperPick, string word, bool confetti)
    {
        var rig = new PenaltyFieldRig();
        // Three ticks are 0.06 s: the kick's dust is already playing, but the shot has not ended
        // and no word shows.
        rig.Shot(kicker, ballPick, keeperPick, ticks: 3);
        rig.Host.RunFrames(1);
        var view = kicker ? (StateMatch)rig.KickView : rig.KeeperView;
        var effects = rig.Run(() => view.Object.GetBehaviour<MatchEffects>()!);
        Assert.True(rig.Run(() => effects.m_dust!.IsPlaying), "dust on the kick");
        Assert.False(rig.Run(() => effects.m_pop!.IsShowing));

        rig.Run(() =>
        {
            // 40 more ticks add 0.8 s, which takes the shot past its end. They go through the
            // switcher because the shot advances by ticks, not by device frames.
            for (var i = 0; i < 40; i++)
            {
                rig.Switcher.OnUpdate(PenaltyFieldRig.Tick);
            }
        });
        rig.Host.RunFrames(1);
        Assert.Equal((true, word), rig.Run(() => (effects.m_pop!.IsShowing, effects.m_pop.Text)));
        Assert.Contains(word, rig.Renderer.Calls.Where(c => c.Kind == "text").Select(c => c.Text));
        // The confetti may be null when none was thrown, which counts as not playing.
        Assert.Equal(confetti, rig.Run(() => effects.m_confetti?.IsPlaying ?? false));

        // The role swap resets the shot: the word goes.
        rig.Run(rig.Switcher.Switch);
        rig.Host.RunFrames(1);
        Assert.False(rig.Run(() => effects.m_pop!.IsShowing));
    }

    /// <summary>
    /// The reaction is the kicker's own, whichever side it plays for: WIN when the picks differ,
    /// LOSE when they match. shownKick is null in the keeper's view, where the kick comes from the
    /// state and not from the overlay track.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 0, PenaltyFigures.KICK_RIGHT, PenaltyFigures.WIN)]
    [InlineData(true, 1, 1, PenaltyFigures.KICK_UP, PenaltyFigures.LOSE)]
    [InlineData(false, 2, 0, null, PenaltyFigures.WIN)]
    [InlineData(false, 0, 0, null, PenaltyFigures.LOSE)]
    public void The_kicker_is_seen_kicking_then_cheers_a_goal_or_hangs_its_head_over_its_state(bool kickView, int ballPick, int keeperPick, string? shownKick, string reaction)
    {
        var rig = new PenaltyFieldRig();
        rig.Shot(kickView, ballPick, keeperPick, ticks: 3);
        rig.Host.RunFrames(1);
        var kicker = (kickView ? (StateMatch)rig.KickView : rig.KeeperView).m_kicker!;
        // Reads the overlay track anew at each call and gives null while nothing plays on it.
        string? Overlay() => rig.Run(() => kicker.m_skeleton!.State!.GetCurrent(MatchEffects.OVERLAY_TRACK)?.AnimationName);

        // The kick view's kicker keeps its state; the keeper view's kicks by its state.
        Assert.Equal(kickView ? KickerState.INVALID : ballPick == 0 ? KickerState.KICK_RIGHT : KickerState.KICK_LEFT, rig.Run(() => kicker.m_state));
        Assert.Equal(shownKick, Overlay());
        rig.Run(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                rig.Switcher.OnUpdate(PenaltyFieldRig.Tick);
            }
        });
        rig.Host.RunFor(1);
        Assert.Equal(reaction, Overlay());

        // Two swaps lead back to the view the shot was played in, each with a frame of its own,
        // and the reaction must not have survived them.
        rig.Run(rig.Switcher.Switch);
        rig.Host.RunFrames(1);
        rig.Run(rig.Switcher.Switch);
        rig.Host.RunFrames(1);
        Assert.Null(Overlay());
    }
}
