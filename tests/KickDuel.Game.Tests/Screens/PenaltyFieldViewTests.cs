/*
 * Runs the penalty field without a real window and checks its framing at several window shapes,
 * how pointer input is shared between the aiming control and a button, and how its painted
 * backdrop and steady frames behave. World state is read and changed inside Run, while RunFrames,
 * called from the test itself, moves time on. Pointer values set on the host's input are seen by
 * the frame that follows, so each change is followed by a frame of its own.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class PenaltyFieldViewTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    [InlineData(2560, 1080)]
    public void Spots_posts_ball_and_figures_of_both_views_stay_inside_the_window(int width, int height)
    {
        var rig = new PenaltyFieldRig(width, height);
        rig.Host.RunFrames(1);
        foreach (var view in PenaltyFieldRig.Views(rig))
        {
            var goal = rig.Run(() => view.m_goal!);
            var points = rig.Run(() => goal.m_targets.Select(t => t.Object.Position)
                .Concat([goal.m_TLMarker!.Position, goal.m_BRMarker!.Position, view.m_ball!.Object.Position, view.m_keeper!.Object.Position, view.m_kicker!.Object.Position])
                .ToArray());
            foreach (var p in points)
            {
                var s = rig.Screen(p);
                Assert.InRange(s.X, 0, width);
                Assert.InRange(s.Y, 0, height);
            }
        }

        // 16:9 keeps the designed half-height; narrower windows see more, never less.
        var half = rig.Run(() => Camera2D.Main!.HalfHeight);
        // Only an exact 16:9 window is held to the constant: 1280 * 9 and 720 * 16 are both 11520.
        // For another shape the expected value is the measured one, so the lower bound on the next
        // line decides.
        Assert.Equal(width * 9 == height * 16 ? PenaltyLayout.HALF_HEIGHT : half, half);
        Assert.True(half >= PenaltyLayout.HALF_HEIGHT);
    }

    [Fact]
    public void A_drag_on_the_pitch_moves_the_aiming_control_and_a_button_over_it_still_takes_its_press()
    {
        var rig = new PenaltyFieldRig();
        var clicks = 0;
        var button = rig.Run(() =>
        {
            var ui = WidgetFactory.Stretched<Widget>("UI", null);
            var b = WidgetFactory.Button("Action", ui.Object, "SHOOT!", ButtonStyle.Primary, new Vector2(300, 80), new Vector2(0, 40), Anchors.BottomCenter);
            b.OnClick.AddListener(() => clicks++);
            return b;
        });
        rig.Host.RunFrames(1);
        var control = rig.KickView.m_control!;
        var start = rig.Run(() => control.Position);
        var input = rig.Host.Input;

        // The pointer arrives in a frame of its own before the press, so the drag is measured from
        // (300, 400) and not from where the pointer was earlier.
        input.PointerPosition = new Vector2(300, 400);
        rig.Host.RunFrames(1);
        input.PointerDown = true;
        rig.Host.RunFrames(1);
        foreach (var x in new[] { 320f, 360f, 400f })
        {
            // The path goes through y = 390, 370 and 350, so it ends 100 px right of and 50 px
            // above the start. Screen Y grows downwards and world Y upwards, which is why the
            // expected move in Y is positive.
            input.PointerPosition = new Vector2(x, 400 - ((x - 300) / 2));
            rig.Host.RunFrames(1);
        }

        input.PointerDown = false;
        rig.Host.RunFrames(1);

        // 100 px right and 50 px up at 72 px a unit.
        var moved = rig.Run(() => control.Position) - start;
        Assert.Equal(100f / 72, moved.X, 3);
        Assert.Equal(50f / 72, moved.Y, 3);

        var center = rig.Run(() => button.ScreenCenter);
        input.PointerPosition = center;
        rig.Host.RunFrames(1);
        input.PointerDown = true;
        rig.Host.RunFrames(1);
        input.PointerDown = false;
        rig.Host.RunFrames(1);
        Assert.Equal(1, clicks);
        // The comparison is exact: the press on the button must not have shifted the aiming
        // control at all.
        Assert.Equal(moved, rig.Run(() => control.Position) - start);
    }

    [Fact]
    public void The_painted_pictures_follow_a_settled_window_size_and_no_steady_frame_allocates()
    {
        var rig = new PenaltyFieldRig();
        var backdrop = rig.Run(() => rig.KickView.Object.FindChild("Backdrop")!.GetBehaviour<KickDuel.Game.Art.PaintedView>()!);
        rig.Host.RunFrames(3);
        var first = rig.Run(() => backdrop.Picture!);
        // The backdrop is larger than the window, 1.35 times as wide and 1.4 times as high: 1280 *
        // 1.35 = 1728 and 720 * 1.4 = 1008. The same factors give 2592 x 1512 for 1920 x 1080
        // below.
        Assert.Equal((1728, 1008), (first.Width, first.Height));

        (rig.Renderer.Width, rig.Renderer.Height) = (1920, 1080);
        // Two frames are too short for the new size to count as settled, so the old picture object
        // must still be in use; after 0.2 s more it must have been replaced.
        rig.Host.RunFrames(2);
        Assert.Same(first, rig.Run(() => backdrop.Picture));
        rig.Host.RunFor(0.2);
        Assert.Equal((2592, 1512), rig.Run(() => (backdrop.Picture!.Width, backdrop.Picture.Height)));

        // A steady frame of the kick view and of a shot's drawing allocates nothing (the recording renderer would).
        rig.Run(() => rig.Host.Device.Renderer = new NullRenderer(1920, 1080));
        // The shot's ball, net ripple, confetti and text run on; the dive and the shown kick (new track entries) are over.
        rig.Shot(kicker: true, ballPick: 2, keeperPick: 0, ticks: 40);
        rig.Host.RunFrames(70);
        // Guards the measurement below: with the confetti already over, zero allocations would say
        // nothing about drawing it.
        Assert.True(rig.Run(() => rig.KickView.Object.GetBehaviour<KickDuel.Game.Games.Penalty.MatchEffects>()!.m_confetti!.IsPlaying));
        Assert.Equal(0, SteadyFrames.Allocated(() => rig.Host.RunFrames(30)));
    }
}
