using KickDuel.Game.Boot;
using KickDuel.Game.Framework;

namespace KickDuel.Desktop.CommandLine;

/// <summary>What the program was asked to do.</summary>
internal sealed record DesktopOptions
{
    public const int DefaultFrames = 30;

    public const int DefaultPlatformPort = 5080;

    public bool Help { get; init; }

    /// <summary>The screen to open first; null for the game's own first screen.</summary>
    public string? Screen { get; init; }

    /// <summary>Where to save the PNG; null to play.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = DefaultFrames;

    /// <summary>A popup to open over the first screen (a name of <see cref="Game.Screens.ScreenPopups"/>); null for none.</summary>
    public string? Popup { get; init; }

    /// <summary>The window size asked for; null for the remembered (or default) size.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>A standalone room server to use; null to start one in the window (or join another window's).</summary>
    public RoomServerAddress? RoomServer { get; init; }

    /// <summary>The room servers of one cluster, from "--room-server A,B": a simulated match's devices connect one to each.</summary>
    public IReadOnlyList<RoomServerAddress>? RoomServers { get; init; }

    /// <summary>The loopback port of the room server a window starts, or finds another window's on.</summary>
    public int RoomPort { get; init; } = KickDuel.RoomServer.RoomServerOptions.DefaultPort;

    /// <summary>The room server's connection key; null for the built-in default (which both ends share).</summary>
    public string? RoomKey { get; init; }

    /// <summary>A standalone platform server's base address; null to start one in the window (or use another window's).</summary>
    public string? PlatformUrl { get; init; }

    /// <summary>The loopback port of the platform server a window starts, or finds another window's on.</summary>
    public int PlatformPort { get; init; } = DefaultPlatformPort;

    /// <summary>Play one match headless between two simulated devices and report it, instead of opening a window.</summary>
    public bool SimulateMatch { get; init; }

    /// <summary>Which duel <see cref="SimulateMatch"/> plays.</summary>
    public GameMode Mode { get; init; } = GameBoot.Modes[0];

    /// <summary>The simulated devices both report themselves the winner.</summary>
    public bool Misreport { get; init; }

    /// <summary>With --simulate-match: both press Rematch and play a second match in the same room; with --bot: press Rematch once at the result.</summary>
    public bool Rematch { get; init; }

    /// <summary>With the simulation: the seed of the platform requests lost at random; null: none.</summary>
    public int? PlatformFaults { get; init; }

    /// <summary>Simulated devices that press Play together and must all meet in pairs (even, 2 and up); 2 is the one-match run.</summary>
    public int Players { get; init; } = 2;

    /// <summary>The simulation meets by a private room's code, with a third device searching at the same time.</summary>
    public bool Friend { get; init; }

    /// <summary>Seed of the simulated players' picks; null for a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>Seed of the bot that plays in the window with its own pointer; null for the mouse.</summary>
    public int? Bot { get; init; }

    /// <summary>Where to save a PNG of the window half-way through the first shot it plays; null for none.</summary>
    public string? ShotScreenshotPath { get; init; }

    /// <summary>The program that opens addresses (the wallet login page); null for xdg-open.</summary>
    public string? Browser { get; init; }

    /// <summary>Register the game as the user's app for its links and exit.</summary>
    public bool RegisterScheme { get; init; }

    /// <summary>Put the game into the user's application menu (and register its links) and exit.</summary>
    public bool Install { get; init; }

    /// <summary>Remove what <see cref="Install"/> wrote and exit.</summary>
    public bool Uninstall { get; init; }

    /// <summary>The link the program was opened with (the launch entry's argument); null for none.</summary>
    public string? DeepLink { get; init; }

    /// <summary>Run the servers a window starts, in a background process of their own, until they stay idle.</summary>
    public bool ServeEmbedded { get; init; }

    /// <summary>How long the background servers wait with no window connected and no match open before they exit.</summary>
    public TimeSpan ServersIdle { get; init; } = DefaultServersIdle;

    public static readonly TimeSpan DefaultServersIdle = TimeSpan.FromMinutes(10);

    /// <summary>Start the embedded servers inside the window's process (they stop with it), as tests that host a window do.</summary>
    public bool InProcessServers { get; init; }

    /// <summary>A playing window that starts (or finds) the background servers for what is not standalone.</summary>
    public bool UsesBackgroundServers => IsPlay && !InProcessServers && (RoomServer is null || PlatformUrl is null);

    public bool IsScreenshot => ScreenshotPath is not null;

    /// <summary>Playing in a window (not a screenshot, the help text or a simulation): the only run that talks to a room server.</summary>
    public bool IsPlay => !Help && !IsScreenshot && !SimulateMatch && !RegisterScheme && !ServeEmbedded && !Install && !Uninstall;
}
