/*
 * Checks that a slider's value stays in its range and steps whether it is set by pointer, by code
 * or by Nudge, and that listeners hear of real changes alone.
 */
using System.Numerics;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class SliderTests
{
    [Fact]
    public void A_press_jumps_to_the_pointer_a_drag_follows_it_and_the_value_stays_in_range()
    {
        var ui = new UiFixture();
        var seen = new List<float>();
        var slider = ui.Build(() => WidgetFactory.Slider("volume", null, 0, 10, 5, new Vector2(224, 32)));
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(seen.Add);

        // The track runs 200 px between the knob's half-widths: x 540 .. 740 at y 360.
        ui.Down(new Vector2(580, 360));
        // 580 is 40 px into the 200 px track, so 40 / 200 * 10 = 2; in the same way 700 gives 8,
        // and 1200 is cut to 10.
        Assert.Equal(2, slider.Value);
        ui.MoveTo(new Vector2(700, 360));
        ui.MoveTo(new Vector2(1200, 300));
        ui.Up(new Vector2(1200, 300));
        Assert.Equal(10, slider.Value);
        // Setting the same value again notifies nobody, while -3 is cut to 0 and gives the fourth
        // entry.
        slider.Value = 10;
        slider.Value = -3;
        Assert.Equal([2f, 8f, 10f, 0f], seen);
    }

    [Fact]
    public void A_nudge_moves_by_whole_steps_stops_at_the_ends_and_does_nothing_when_not_interactable()
    {
        var ui = new UiFixture();
        var slider = ui.Build(() => WidgetFactory.Slider("volume", null, 0, 1, 0.3f));
        var changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);

        // From 0.3 in steps of 0.1, seven nudges reach 1 and the last three change nothing.
        for (var i = 0; i < 10; i++)
        {
            slider.Nudge(1);
        }

        Assert.Equal(1f, slider.Value);
        Assert.Equal(7, changes);
        slider.Nudge(-3);
        Assert.Equal(0.7f, slider.Value, 5);

        slider.Interactable = false;
        slider.Nudge(-1);
        Assert.Equal(0.7f, slider.Value, 5);
    }
}
