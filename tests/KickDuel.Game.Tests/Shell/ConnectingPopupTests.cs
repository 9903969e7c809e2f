/*
 * Checks the dots and the caption of the connecting popup on a headless host, where time passes
 * only through the host's run calls. The constructor builds a small scene with a label and the
 * popup; each test then shows the popup and reads the label after measured waits.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Shell;

public sealed class ConnectingPopupTests
{
    private const string Caption = PopupConnecting.Connecting;

    private readonly HeadlessHost _host = new();
    private readonly PopupConnecting _popup;
    private readonly Label _label;

    public ConnectingPopupTests()
    {
        (_popup, _label) = _host.Run(() =>
        {
            var obj = new SceneObject("Connecting");
            var root = new SceneObject("Root", obj);
            var label = new SceneObject("Text", root).AddBehaviour<Label>();
            // The label is assigned before the popup is attached, so the popup never sits in the
            // scene without it.
            var popup = new PopupConnecting { m_LblConnecting = label };
            obj.Attach(popup);
            return (popup, label);
        });
        _host.RunFrames(1);
    }

    [Fact]
    public void Dots_step_every_0_3_seconds_and_continue_from_the_last_count_after_a_new_show()
    {
        _host.Run(_popup.Show);
        var seen = new List<string> { _host.Run(() => _label.Text) };
        for (var i = 0; i < 4; i++)
        {
            seen.Add(TextAfter(0.3));
        }

        // Show itself puts up the first dot, and the cycle has four states: one, two, three and no
        // dots.
        Assert.Equal([Caption + ".", Caption + "..", Caption + "...", Caption, Caption + "."], seen);

        _host.Run(_popup.Hide);
        _host.RunFor(1);
        Assert.Equal(Caption + ".", _host.Run(() => _label.Text)); // stopped while hidden
        _host.Run(_popup.Show);
        Assert.Equal(Caption + "..", _host.Run(() => _label.Text));
        // One sequence only: nothing moves before the next 0.3 s step.
        Assert.Equal(Caption + "..", TextAfter(0.28));
        Assert.Equal(Caption + "...", TextAfter(0.04));
    }

    [Fact]
    public void An_override_caption_shows_from_the_next_step_and_clearing_it_restores_the_default()
    {
        _host.Run(_popup.Show);
        _host.Run(() => _popup.OverrideConnecting = "Creating room");
        // Assigning the override does not touch the label by itself. The dot count runs on through
        // the change, with two dots under the new caption and three under the old.
        Assert.Equal(Caption + ".", _host.Run(() => _label.Text));
        Assert.Equal("Creating room..", TextAfter(0.3));
        _host.Run(() => _popup.OverrideConnecting = string.Empty);
        Assert.Equal(Caption + "...", TextAfter(0.3));
    }

    private string TextAfter(double seconds)
    {
        _host.RunFor(seconds);
        return _host.Run(() => _label.Text);
    }
}
