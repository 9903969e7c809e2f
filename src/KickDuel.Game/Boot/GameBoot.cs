using System.Collections.Immutable;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Penalty;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Games.Sumo;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.StakeClient;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Boot;

/// <summary>
/// The game's entry point on a device: the draw passes (screen-size watchers, stadium backdrop, world,
/// UI), the sound bank, and every screen by name. It loads no screen: the host opens
/// <see cref="GameScreens.FIRST"/> or the one it was asked for.
/// </summary>
public static class GameBoot
{
    /// <summary>The name the game's devices run under: its folders, keyring entries, device id and link scheme.</summary>
    public const string NAME = "kickduel";

    /// <summary>The game's modes, in menu order: one line per mode.</summary>
    public static readonly ImmutableArray<GameMode> Modes =
    [
        new PenaltyMode(),
        new SumoMode(),
        new ShootingMode(),
    ];

    /// <summary>The versions a room server seats: one per mode.</summary>
    public static ImmutableArray<string> RoomVersions { get; } = [.. Modes.Select(m => m.GameVersion)];

    /// <summary>The versions of the staked modes, whose seats the room server pairs for the platform.</summary>
    public static ImmutableArray<string> StakedVersions { get; } = [.. Modes.Where(m => m.Staked).Select(m => m.GameVersion)];

    /// <summary>The room server's referees, by version, of the modes that have one.</summary>
    public static IReadOnlyDictionary<string, Func<IRefereeContext, IRoomReferee>> RoomReferees(Action<string>? log) =>
        Modes.Where(m => m.Staked).ToDictionary(m => m.GameVersion, m => (Func<IRefereeContext, IRoomReferee>)(room => m.CreateReferee(room, log)!), StringComparer.Ordinal);

    /// <summary>Every screen by name: the sign-in screens, then each mode's.</summary>
    public static ImmutableArray<string> Screens { get; } = [.. GameScreens.ENTRY, .. Modes.Select(m => m.Screen), .. Modes.SelectMany(m => m.MoreScreens.Select(s => s.Name))];

    public static void Install(DeviceContext device, GameBootOptions options)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(options);
        using var _ = device.Enter();
        WorldSetup.Install(device);
        if (device.Drawing.Find<BackdropPass>() is null)
        {
            device.Drawing.Insert(0, new BackdropPass());
            device.Drawing.Insert(0, new ScreenDrawPass());
        }

        UiSetup.Install(device);
        WorldSetup.InstallAboveUi(device);
        GameSoundBank.Use(options.Sounds);
        MatchPlatform.Install(new StakeMatchPlatform());
        if (options.PlatformUrl is { } platformUrl)
        {
            GameConfig.UsePlatformUrl(platformUrl);
        }

        device.Screens.Register(GameScreens.WGPLogin, LoginScreen.Build);
        device.Screens.Register(GameScreens.Nickname, NicknameScreen.Build);
        GameMode.Install(Modes);
        foreach (var mode in Modes)
        {
            device.Screens.Register(mode.Screen, mode.BuildScreen);
            foreach (var (name, build) in mode.MoreScreens)
            {
                device.Screens.Register(name, build);
            }
        }
    }
}
