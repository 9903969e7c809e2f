/*
 * Checks which widget gets the pointer's events as it moves, presses, drags and releases over
 * overlapping, gated or text widgets. Area makes raycast targets with a probe on them, and
 * UiFixture drives the pointer one frame per step. The probes of a test share one journal, so a
 * comparison proves both who was called and in what order. The last test reads the router's press
 * flags instead.
 */
using System.Numerics;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// The tag and journal are set before any frame runs, so no event is written to the probe's
    /// default list.
    /// </summary>
    private static PointerProbe Area(string tag, List<string> journal, Vector2 size, Vector2 position)
    {
        var widget = WidgetFactory.Create<Widget>(tag, null, size, position);
        widget.RaycastTarget = true;
        var probe = widget.Object.AddBehaviour<PointerProbe>();
        probe.Tag = tag;
        probe.Journal = journal;
        return probe;
    }

    [Fact]
    public void Enter_exit_and_down_go_to_the_top_most_widget_only()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        ui.Build(() =>
        {
            Area("below", journal, new Vector2(400, 400), Vector2.Zero);
            Area("above", journal, new Vector2(100, 100), Vector2.Zero);
            return 0;
        });

        // The default screen is 1280 x 720, so this is the centre, where both areas overlap and
        // the one built later wins. 150 px to the right is past the small area's half-width of 50
        // but within the large one's 200.
        ui.MoveTo(new Vector2(640, 360));
        ui.MoveTo(new Vector2(640 + 150, 360));
        ui.Down(new Vector2(640 + 150, 360));
        ui.Up(new Vector2(640 + 150, 360));
        ui.MoveTo(new Vector2(5, 5));
        Assert.Equal(["above:enter", "above:exit", "below:enter", "below:down", "below:up", "below:exit"], journal);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_moves_in_layout_units_and_drops_where_released()
    {
        var ui = new UiFixture(2560, 1440);
        var journal = new List<string>();
        var (handle, target) = ui.Build(() =>
            (Area("handle", journal, new Vector2(100, 100), new Vector2(-300, 0)), Area("target", journal, new Vector2(100, 100), new Vector2(300, 0))));

        // The screen has two pixels per layout unit here, so the handle at x -300 lies 600 px left
        // of the centre, 1280.
        var start = new Vector2(1280 - 600, 720);
        ui.Down(start);
        ui.MoveTo(start + new Vector2(2, 0));
        Assert.Equal(["handle:enter", "handle:down"], journal);

        // This frame leaves the handle and passes the threshold: the exit comes first, then the
        // begin and the first drag. The point lies between the two areas, so the target is not
        // entered yet.
        ui.MoveTo(start + new Vector2(600, -200));
        ui.MoveTo(start + new Vector2(1200, 0));
        ui.Up(start + new Vector2(1200, 0));
        Assert.Equal(
            ["handle:enter", "handle:down", "handle:exit", "handle:begin", "handle:drag", "target:enter", "handle:drag", "handle:up", "target:drop", "handle:end"],
            journal);
        // The pointer travels 1200 px across, which is 600 layout units, and its vertical moves
        // cancel out. The sum is exact because the first 2 px, made before the drag began, are
        // counted too.
        Assert.Equal(new Vector2(600, 0), handle.DragSum);
        Assert.Equal(Vector2.Zero, target.DragSum);
    }

    [Fact]
    public void Groups_gate_the_pointer_and_inactive_widgets_are_not_hit()
    {
        var ui = new UiFixture();
        var journal = new List<string>();
        var (below, above) = ui.Build(() =>
            (Area("below", journal, new Vector2(200, 200), Vector2.Zero), Area("above", journal, new Vector2(200, 200), Vector2.Zero)));
        var group = above.Object.AddBehaviour<AlphaGroup>();
        var centre = new Vector2(640, 360);

        // A group that is not interactable still blocks: the upper area is hit, yet neither probe
        // hears of it.
        group.Interactable = false;
        ui.Down(centre);
        ui.Up(centre);
        Assert.True(ui.Host.Run(() => ui.Pointer.HitObject == above.Object));
        Assert.Empty(journal);

        // Without blocking, the pointer passes through the group to the area below.
        group.BlocksPointer = false;
        ui.Down(centre);
        ui.Up(centre);
        Assert.Equal(["below:enter", "below:down", "below:up"], journal);

        journal.Clear();
        group.BlocksPointer = true;
        group.Interactable = true;
        above.Object.SetActive(false);
        // This is the probe, not its widget: a disabled behaviour gets no events, not even the
        // exit for the earlier enter.
        below.Enabled = false;
        ui.Down(centre);
        ui.Up(centre);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_press_on_a_widget_is_consumed_and_a_press_elsewhere_is_a_world_press()
    {
        var ui = new UiFixture();
        var label = ui.Build(() =>
        {
            WidgetFactory.Panel("panel", null, new Vector2(200, 200));
            return WidgetFactory.Label("caption", null, "free text", position: new Vector2(0, -300));
        });
        var router = ui.Pointer;

        ui.Down(new Vector2(640, 360));
        Assert.True(router.PressedThisFrame && router.PressConsumed && !router.WorldPressedThisFrame);
        // The flag lasts one frame, even though the button is still held.
        ui.Host.RunFrames(1);
        Assert.False(router.PressedThisFrame);
        ui.Up(new Vector2(640, 360));

        // The label lies clear of the panel and does not consume the press, so it counts as a
        // world press.
        ui.Down(ui.Host.Run(() => label.ScreenCenter));
        Assert.True(router.WorldPressedThisFrame);
        ui.Up(new Vector2(10, 10));
        ui.Down(new Vector2(10, 10));
        Assert.True(router.WorldPressedThisFrame);
    }
}
