using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Rooms;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop;

/// <summary>The one call through which the game registers its screens and draw passes on the device.</summary>
internal static class GameEntry
{
    /// <summary>
    /// Registers the game on <paramref name="device"/> and returns the screen to open when none is asked for.
    /// <paramref name="rooms"/> is the room server the game's sessions go to (null: no play, no sessions);
    /// <paramref name="platform"/> the platform server it signs in with (null: the default address);
    /// <paramref name="links"/> the link socket this window listens on (null: another window does, or no play).
    /// </summary>
    public static string? Install(DeviceContext device, DesktopOptions options, WindowRoomServer? rooms, DeepLinkListener? links = null, WindowPlatformServer? platform = null)
    {
        links?.Attach(device);
        if (options.DeepLink is { } link)
        {
            // Opened cold through a link: it reaches the game in the first frame, once the first screen is up.
            device.Dispatcher.Post(() => device.DeepLinks.Deliver(link));
        }

        // A screenshot or the help text plays nothing, so the sound bank is not synthesised for them.
        var sounds = options.IsPlay;
        GameBoot.Install(device, new GameBootOptions { Sounds = sounds, PlatformUrl = platform?.BaseUrl });
        if (sounds)
        {
            // Synthesised now, like the fonts, so the first frame of a screen does not stall and lose a press.
            device.Run(() => _ = GameSoundBank.Sounds);
        }

        if (rooms is not null)
        {
            device.Run(() => MultiplayerClient.Current.UseSessions(rooms.CreateSession, rooms.Address));
        }

        return GameScreens.FIRST;
    }
}
