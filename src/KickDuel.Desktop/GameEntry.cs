using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Rooms;
using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop;

/// <summary>The one call through which the game registers its screens and draw passes on the device.</summary>
internal static class GameEntry
{
    /// <summary>
    /// Registers the game on <paramref name="device"/> and returns the screen to open when none is asked for.
    /// <paramref name="rooms"/> is the room server the game's sessions go to (null: no play, no sessions).
    /// </summary>
    public static string? Install(DeviceContext device, DesktopOptions options, RoomLink? rooms)
    {
        // A screenshot or the help text plays nothing, so the sound bank is not synthesised for them.
        var sounds = options.IsPlay;
        GameBoot.Install(device, new GameBootOptions { Sounds = sounds });
        if (sounds)
        {
            // Synthesised now, like the fonts, so the first frame of a screen does not stall and lose a press.
            device.Run(() => _ = GameBoot.SoundBank);
        }

        if (rooms is not null)
        {
            device.Run(() => MultiplayerClient.Current.UseSessions(rooms.CreateSession));
        }

        return GameScreens.FIRST;
    }
}
