/*
 * Checks the background scaler, the background's slot list and the countdown label on a headless
 * host with hand-built scene objects. The scaler tests go through Scaler, which sets the window
 * size and then creates camera, sprite and scaler; a frame must run before the scale is read. The
 * slot and label tests read their results without running frames.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Tests.Shell;

public sealed class ScreenHelperTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The scale is the larger of view width / pw and view height / ph. The view is twice
    /// halfHeight tall and as wide as the window's ratio makes it: 1920x1080 with half height 5
    /// gives 17.78 by 10, so a 10 by 10 sprite needs 1.7778. The 40 by 5 strip needs 0.44 for the
    /// width but 2 for the height.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 5f, 10f, 10f, 1.7778f)] // 16:9: as wide as the view
    [InlineData(1080, 1920, 5f, 10f, 10f, 1f)]      // portrait: as tall as the view
    [InlineData(1280, 720, 5f, 40f, 5f, 2f)]        // a wide strip: height decides
    public void Background_cover_scale(int w, int h, float halfHeight, float pw, float ph, float expected)
    {
        var scaler = Scaler(w, h, halfHeight, pw, ph);
        _host.RunFrames(1);
        Assert.Equal(expected, _host.Run(() => scaler.Object.LocalScale.X), 3);
        Assert.Equal(halfHeight, _host.Run(() => scaler.m_fCameraOrthographicSize));
    }

    [Fact]
    public void Background_follows_window_and_view_changes_and_skips_a_zero_sized_window()
    {
        var scaler = Scaler(1920, 1080, 5, 10, 10);
        _host.RunFrames(1);
        // A window without width has no usable ratio, so the scale from the frame before has to
        // stay.
        _host.Renderer.Width = 0;
        _host.RunFrames(1);
        Assert.Equal(1.7778f, _host.Run(() => scaler.Object.LocalScale.X), 3);
        _host.Renderer.Width = 1080;
        _host.Renderer.Height = 1080;
        _host.RunFrames(1);
        Assert.Equal(1f, _host.Run(() => scaler.Object.LocalScale.X), 3);
        // The square window showed a view of 10 by 10, scale 1. Doubling the half height makes it
        // 20 by 20, so the scale becomes 2 with the window unchanged.
        _host.Run(() => Camera2D.Main!.HalfHeight = 10);
        _host.RunFrames(1);
        Assert.Equal(2f, _host.Run(() => scaler.Object.LocalScale.X), 3);
    }

    [Fact]
    public void Slots_are_collected_in_number_order_until_the_first_gap()
    {
        var handler = _host.Run(() =>
        {
            var bg = new SceneObject("Background");
            var group = new SceneObject("Group", bg);
            // Slot02 is created first and lies one level deeper, so neither creation order nor
            // depth may decide the order. Slot03 is missing, which keeps Slot04 out.
            _ = new SceneObject("Slot02", group);
            _ = new SceneObject("Slot01", bg);
            _ = new SceneObject("Slot04", bg);
            return bg.AddBehaviour<MGBackgroundHandler>();
        });
        _host.Run(() =>
        {
            Assert.Equal(["Slot01", "Slot02"], handler.m_slots.Select(s => s.Name));
            // Indexes start at 0, so index 1 is Slot02. An index outside the list gives null, and
            // so does a name in other case or one behind the gap.
            Assert.Equal("Slot02", handler.GetSlotByIndex(1)!.Name);
            Assert.Null(handler.GetSlotByIndex(2));
            Assert.Null(handler.GetSlotByIndex(-1));
            Assert.Null(handler.GetSlotByName("slot01"));
            Assert.Null(handler.GetSlotByName("Slot04"));
        });
    }

    [Fact]
    public void Time_label_takes_values_up_to_the_match_time_in_invariant_form()
    {
        _host.Run(() =>
        {
            var label = new SceneObject("Time").AddBehaviour<Label>();
            var time = new SceneObject("Hud").AddBehaviour<CountDownTime>();
            time.m_LblTime = label;
            time.UpdateTimer(90);
            Assert.Equal("90", label.Text);
            // Above the match time, so neither the label nor m_CurrentTime may move off 90.
            time.UpdateTimer(90.5f);
            Assert.Equal(("90", 90f), (label.Text, time.m_CurrentTime));
            time.UpdateTimer(2.5f);
            Assert.Equal("2.5", label.Text);
        });
    }

    private MGBackgroundScaler Scaler(int w, int h, float halfHeight, float pw, float ph)
    {
        // The size is set before the scaler exists, so its first frame already works with the
        // requested window.
        _host.Renderer.Width = w;
        _host.Renderer.Height = h;
        return _host.Run(() =>
        {
            GameBoot.Install(_host.Device, new GameBootOptions { Sounds = false });
            new SceneObject("Camera").AddBehaviour<Camera2D>().HalfHeight = halfHeight;
            var obj = new SceneObject("Bg");
            obj.AddBehaviour<Sprite>().Size = new Vector2(pw, ph);
            return obj.AddBehaviour<MGBackgroundScaler>();
        });
    }
}
