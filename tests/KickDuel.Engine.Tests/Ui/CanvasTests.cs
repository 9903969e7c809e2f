/*
 * Checks the path from layout units to pixels: how the canvas scales with the window, where
 * anchored, rotated and scaled widgets land, in what order they draw, which one the pointer hits
 * and how text wraps. Layout coordinates start at the bottom left with y pointing up, while screen
 * coordinates start at the top left with y pointing down, so the expected rectangles flip the
 * vertical axis. Geometry is read inside the host's Run.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class CanvasTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(2560, 1080, 1.5f, 1706.6666f, 720f)]
    [InlineData(800, 800, 0.625f, 1280f, 1280f)]
    public void The_canvas_scales_by_the_smaller_axis_and_wider_windows_get_more_room(int w, int h, float scale, float width, float height)
    {
        // The scale is the smaller of width / 1280 and height / 720. For 2560 × 1080 these are 2
        // and 1.5, so 1.5 wins and the layout is 2560 / 1.5 ≈ 1706.67 units wide. For 800 × 800
        // the width decides with 0.625, giving 1280 × 1280.
        var ui = new UiFixture(w, h);
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(width, ui.Canvas.Size.X, 2);
        Assert.Equal(height, ui.Canvas.Size.Y, 2);
        var p = new Vector2(w * 0.25f, h * 0.75f);
        Assert.Equal(p, ui.Canvas.LayoutToScreen(ui.Canvas.ScreenToLayout(p)));
        // The bottom-left pixel corner is the layout origin.
        Assert.Equal(new Vector2(0, 0), ui.Canvas.ScreenToLayout(new Vector2(0, h)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Anchored_widgets_keep_to_their_edges_and_children_hang_from_their_parents_anchor(int w, int h)
    {
        var ui = new UiFixture(w, h);
        var s = ui.Canvas.Scale;
        var (corner, bar, child) = ui.Build(() =>
        {
            var c = WidgetFactory.Create<Image>("coin", null, new Vector2(40, 40), new Vector2(-24, -24), Anchors.TopRight);
            var b = WidgetFactory.Create<Widget>("bar", null, new Vector2(600, 80), new Vector2(0, 20), Anchors.BottomCenter);
            var k = WidgetFactory.Create<Widget>("pill", b.Object, new Vector2(100, 40), new Vector2(10, 0), Anchors.MiddleLeft);
            return (c, b, k);
        });

        ui.Host.Run(() =>
        {
            // At 1280 × 720 the scale is 1: the coin's top-right corner sits 24 in from both
            // edges, so it starts at (1216, 24).
            AssertRect(new Rect(w - ((24 + 40) * s), 24 * s, 40 * s, 40 * s), corner.ScreenRect);
            AssertRect(new Rect((w / 2f) - (300 * s), h - (100 * s), 600 * s, 80 * s), bar.ScreenRect);
            // The bar covers x 340 to 940 and y 620 to 700. The child starts 10 right of its left
            // edge, at 350, and is centred on its middle line at 660, so its top is at 640.
            AssertRect(new Rect((w / 2f) - (290 * s), h - (80 * s), 100 * s, 40 * s), child.ScreenRect);
        });
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot_and_the_hit_test_follows()
    {
        var ui = new UiFixture();
        var bar = ui.Build(() => WidgetFactory.Create<Widget>("bar", null, new Vector2(200, 20)));
        bar.Object.LocalRotation = 90;
        ui.Host.Run(() =>
        {
            // Turning the 200 × 20 bar about its centre (640, 360) swaps its width and height.
            AssertRect(new Rect(630, 260, 20, 200), bar.ScreenRect);
            Assert.True(bar.ContainsScreenPoint(new Vector2(640, 270)));
            // This point lies in the unrotated bar, so a hit test that ignored rotation would
            // wrongly accept it.
            Assert.False(bar.ContainsScreenPoint(new Vector2(720, 360)));
        });
        bar.Object.LocalRotation = 0;
        bar.Object.LocalScale = new Vector3(3, 3, 1);
        ui.Host.Run(() => AssertRect(new Rect(340, 330, 600, 60), bar.ScreenRect));
    }

    [Fact]
    public void Widgets_draw_in_tree_order_raised_by_sort_order_and_a_faded_group_draws_nothing()
    {
        var ui = new UiFixture();
        var (back, notice) = ui.Build(() =>
        {
            var n = WidgetFactory.Panel("notice", null, new Vector2(300, 60));
            WidgetFactory.Label("text", n.Object, "notice");
            // The notice is created first and would draw at the bottom; the sort order lifts it,
            // with its child label, above the later ones.
            n.SortOrder = 10;
            var b = WidgetFactory.Label("back", null, "first");
            WidgetFactory.Label("front", null, "second");
            b.Object.AddBehaviour<AlphaGroup>();
            return (b, n);
        });
        Assert.Equal(["first", "second", "notice"], ui.Host.Renderer.Texts);
        Assert.True(ui.Host.Run(() => ui.Pointer.HitObject == null));
        ui.MoveTo(new Vector2(640, 360));
        // The panel is hit, although labels also lie at this point.
        Assert.True(ui.Host.Run(() => ui.Pointer.HitObject == notice.Object));

        // Alpha 0 removes "first" from the drawn texts altogether, and the negative sort order
        // moves the notice below "second".
        back.Object.GetBehaviour<AlphaGroup>()!.Alpha = 0;
        notice.SortOrder = -1;
        ui.Host.RunFrames(1);
        Assert.Equal(["notice", "second"], ui.Host.Renderer.Texts);
    }

    [Fact]
    public void Word_wrap_breaks_at_spaces_to_fit_the_box()
    {
        var ui = new UiFixture();
        var label = ui.Build(() =>
        {
            // The null renderer measures 0.55 × size a character: 10 units at size 18.18…, so 7 characters fit in 75.
            var l = WidgetFactory.Label("msg", null, "aaa bbb ccc\ndd", fontSize: 10 / 0.55f, size: new Vector2(75, 200));
            l.WordWrap = true;
            return l;
        });
        // "aaa bbb" takes 70 units and fits in 75; adding " ccc" would take 110. The \n forces its
        // own break, so "dd" does not join "ccc" although it would fit.
        Assert.Equal(["aaa bbb", "ccc", "dd"], label.Lines);
        Assert.Equal(["aaa bbb", "ccc", "dd"], ui.Host.Renderer.Texts);
    }

    /// <summary>
    /// Compares to two decimals, because scaled positions carry float rounding.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
