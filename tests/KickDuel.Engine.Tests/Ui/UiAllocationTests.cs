/*
 * Guards the UI's frame loop against garbage: a menu with several kinds of widget is built, the
 * pointer rests on its button, and a hundred frames must not allocate a byte on the thread.
 */
using System.Numerics;
using KickDuel.Engine.Ui;

namespace KickDuel.Engine.Tests.Ui;

public sealed class UiAllocationTests
{
    [Fact]
    public void A_steady_frame_of_a_menu_with_the_pointer_over_a_button_allocates_nothing()
    {
        var ui = new UiFixture();
        var play = ui.Build(() =>
        {
            var card = WidgetFactory.Panel("card", null, new Vector2(480, 440));
            WidgetFactory.Label("title", card.Object, "KICKDUEL", UiStyle.WordmarkSize, bold: true, position: new Vector2(0, 150)).OutlineWidth = 3;
            WidgetFactory.Toggle("sound", card.Object, true, new Vector2(0, 60));
            WidgetFactory.Slider("volume", card.Object, 0, 1, 0.5f, position: new Vector2(0, 10));
            WidgetFactory.TextInput("pw", card.Object, "Password", password: true, position: new Vector2(0, -50)).Text = "secret";
            WidgetFactory.Create<Image>("spinner", card.Object, new Vector2(48, 48), new Vector2(180, 150)).Shape = ImageShape.Ring;
            return WidgetFactory.Button("play", card.Object, "PLAY", position: new Vector2(0, -150));
        });
        ui.MoveTo(ui.Host.Run(() => play.ScreenCenter));
        // Warm-up frames let one-time allocations and the change to hover happen before the
        // measurement starts.
        ui.Host.RunFrames(20);
        // The counter covers the calling thread, so the check relies on the host running its
        // frames on that thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        ui.Host.RunFrames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the button was really hovered, so the measured frames were not those of an
        // idle menu.
        Assert.Equal(ButtonVisualState.Hover, play.State);
    }
}
