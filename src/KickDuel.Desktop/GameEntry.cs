using KickDuel.Desktop.CommandLine;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop;

/// <summary>The one call through which the game registers its screens and draw passes on the device.</summary>
internal static class GameEntry
{
    /// <summary>Registers the game on <paramref name="device"/> and returns the screen to open when none is asked for.</summary>
    public static string? Install(DeviceContext device, DesktopOptions options)
    {
        // A screenshot or the help text plays nothing, so the sound bank is not synthesised for them.
        var sounds = !options.IsScreenshot && !options.Help;
        GameBoot.Install(device, new GameBootOptions { Sounds = sounds });
        if (sounds)
        {
            // Synthesised now, like the fonts, so the first frame of a screen does not stall and lose a press.
            device.Run(() => _ = GameBoot.SoundBank);
        }

        return GameScreens.FIRST;
    }
}
