/*
 * Checks that button, toggle, slider and text input look different in their four visual states.
 * Make builds the widget and hands back delegates for its state and its interactable flag, so one
 * test body serves all kinds. Look puts the pointer in place, lets the picture settle, checks the
 * state and stores the draw calls as text, and the test ends by comparing those texts.
 */
using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Testing;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class WidgetStateTests
{
    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    [InlineData("slider")]
    [InlineData("input")]
    public void Every_pressable_widget_draws_normal_hover_pressed_and_disabled_differently(string kind)
    {
        var host = new HeadlessHost();
        var renderer = new RecordingRenderer(1280, 720);
        // Replaces the host's own renderer before the UI is installed and the first frame runs, so
        // that draw calls are recorded.
        host.Device.Renderer = renderer;
        UiSetup.Install(host.Device);
        var (widget, state, interactable) = host.Run(() => Make(kind));
        host.RunFrames(1);
        var centre = host.Run(() => widget.ScreenCenter);
        var away = new Vector2(5, 5);
        // Keyed by state, so looking at a state again replaces its earlier picture.
        var drawn = new Dictionary<ButtonVisualState, string>();

        void Look(Vector2 at, bool down, ButtonVisualState expected)
        {
            host.Input.PointerPosition = at;
            host.Input.PointerDown = down;

            // Long enough for a switch's knob to settle, so only the state tells the frames apart.
            host.RunFrames(16);
            Assert.Equal(expected, host.Run(state));
            // Rounding to one decimal with the invariant culture keeps tiny differences and the
            // machine's locale out of the comparison.
            drawn[expected] = string.Join(";", renderer.Calls.Select(c => FormattableString.Invariant($"{c.Kind} {c.Color} {c.A:0.#} {c.B:0.#}")));
        }

        Look(away, false, ButtonVisualState.Normal);
        Look(centre, false, ButtonVisualState.Hover);
        Look(centre, true, ButtonVisualState.Pressed);
        // A slider keeps its press when the pointer leaves, as a drag must go on; the others fall
        // back to normal although the button is still down.
        Look(away, true, kind == "slider" ? ButtonVisualState.Pressed : ButtonVisualState.Normal);
        // The press is ended first, so that the disabled picture is not taken in the middle of
        // one.
        host.Input.PointerDown = false;
        host.RunFrames(1);
        interactable(false);
        Look(away, false, ButtonVisualState.Disabled);

        Assert.Equal(4, drawn.Values.Distinct().Count());
    }

    private static (Widget, Func<ButtonVisualState>, Action<bool>) Make(string kind)
    {
        switch (kind)
        {
            case "button":
                var b = WidgetFactory.Button("b", null, "OK");
                return (b, () => b.State, v => b.Interactable = v);
            case "toggle":
                var t = WidgetFactory.Toggle("t", null, isOn: true);
                return (t, () => t.State, v => t.Interactable = v);
            case "slider":
                var s = WidgetFactory.Slider("s", null, 0, 1, 0.5f);
                return (s, () => s.State, v => s.Interactable = v);
            // Any other name gets a text input; "input" is the one that arrives here.
            default:
                var i = WidgetFactory.TextInput("i", null, "name");
                return (i, () => i.State, v => i.Interactable = v);
        }
    }
}
