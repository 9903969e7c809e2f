using System.Numerics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>Where the settings button and the settings' controls sit in a window of a given size, read from the same layout headless.</summary>
internal static class SettingsLayout
{
    /// <param name="folder">The headless device's own stores (the layout run may write its settings).</param>
    /// <returns>The settings button, the two ends of the effects slider (0 and full) and the fullscreen switch.</returns>
    public static (Vector2 Settings, Vector2 SoundOff, Vector2 SoundFull, Vector2 Fullscreen) Find(int width, int height, string folder)
    {
        var host = new HeadlessHost("layout", folder: folder);
        host.Renderer.Width = width;
        host.Renderer.Height = height;
        GameBoot.Install(host.Device, new GameBootOptions { Sounds = false });
        host.Device.Screens.Load(GameScreens.IngameScene);
        host.RunFrames(2);
        var settings = Centre(host, IngameScreen.SETTINGS);
        host.Input.PointerPosition = settings;
        host.Input.PointerDown = true;
        host.RunFrames(1);
        host.Input.PointerDown = false;
        host.RunFrames(1);
        host.RunFor(1);
        var slider = host.Run(() => host.Device.World.FindObject(SettingsPopup.SOUND_SLIDER)!.GetBehaviour<Widget>()!.ScreenRect);
        var y = slider.Y + (slider.Height / 2);
        return (settings, new Vector2(slider.X + 2, y), new Vector2(slider.X + slider.Width - 2, y), Centre(host, SettingsPopup.FULLSCREEN_TOGGLE));
    }

    private static Vector2 Centre(HeadlessHost host, string name) => host.Run(() =>
    {
        var obj = host.Device.World.FindObject(name) ?? throw new InvalidOperationException($"no object '{name}'");
        Assert.True(obj.ActiveInHierarchy, $"'{name}' is not shown");
        return obj.GetBehaviour<Widget>()!.ScreenCenter;
    });
}
