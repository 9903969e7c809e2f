/*
 * Drives a button through simulated pointer input and checks its click list, its rules for what
 * counts as a click, and its look. Each test builds the button in a UI fixture, moves or presses
 * the pointer at screen positions, and reads the outcome from the button or from the text the
 * renderer drew.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class ButtonTests
{
    [Fact]
    public void Click_runs_the_list_in_order_of_adding_and_removed_actions_do_not_run()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.Build(() => WidgetFactory.Button("ok", null, "OK"));
        // Kept in a variable because removal needs the same delegate; a second, identical lambda
        // would not match.
        Action b = () => log.Add("b");
        button.OnClick.AddListener(() => log.Add("a"));
        button.OnClick.AddListener(b);
        button.OnClick.AddListener(() => log.Add("c"));
        ui.Click(button);
        button.OnClick.RemoveListener(b);
        ui.Click(button);
        // The first click gives a, b, c and the second a, c: removing b leaves the order of the
        // others alone.
        Assert.Equal(["a", "b", "c", "a", "c"], log);
    }

    [Fact]
    public void A_click_needs_press_and_release_inside_and_an_interactable_button()
    {
        var ui = new UiFixture();
        var clicks = 0;
        var button = ui.Build(() => WidgetFactory.Button("ok", null, "OK"));
        button.OnClick.AddListener(() => clicks++);
        var centre = ui.Host.Run(() => button.ScreenCenter);

        // Half a click on either side is not enough: first the release falls outside the button,
        // then the press does.
        ui.Down(centre);
        ui.Up(new Vector2(5, 5));
        Assert.Equal(0, clicks);

        ui.Down(new Vector2(5, 5));
        ui.Up(centre);
        Assert.Equal(0, clicks);

        button.Interactable = false;
        ui.Click(centre);
        // Clicking from code obeys Interactable just as the pointer does.
        button.Click();
        Assert.Equal(0, clicks);

        button.Interactable = true;
        ui.Click(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void States_follow_the_pointer_and_take_the_house_colours()
    {
        var ui = new UiFixture();
        var button = ui.Build(() => WidgetFactory.Button("ok", null, "OK"));
        var centre = ui.Host.Run(() => button.ScreenCenter);
        Assert.Equal(ButtonVisualState.Normal, button.State);
        Assert.Equal(Color.FromHex("#27AE60"), button.BackgroundColor);

        ui.MoveTo(centre);
        Assert.Equal(ButtonVisualState.Hover, button.State);
        Assert.Equal(Color.FromHex("#27AE60").Lighten(0.10f), button.BackgroundColor);

        ui.Down(centre);
        Assert.Equal(ButtonVisualState.Pressed, button.State);
        Assert.Equal(Color.FromHex("#27AE60").Lighten(-0.12f), button.BackgroundColor);

        // Releasing away from the button returns it to Normal, not Hover, since the pointer is no
        // longer over it.
        ui.Up(new Vector2(1, 1));
        Assert.Equal(ButtonVisualState.Normal, button.State);

        button.Interactable = false;
        ui.Host.RunFrames(1);
        Assert.Equal(Color.FromHex("#3A4656"), button.BackgroundColor);
        // Half of 255 is 127.5, so either rounding is accepted.
        Assert.InRange(button.Label.Color.A, 127, 128);
        Assert.Contains("OK", ui.Host.Renderer.Texts);
    }
}
