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

    public static ImmutableArray<string> Screens => GameScreens.NAMES;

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
        GameSoundBank.Use(options.Sounds);
        MatchPlatform.Install(new StakeMatchPlatform());
        if (options.PlatformUrl is { } platformUrl)
        {
            GameConfig.UsePlatformUrl(platformUrl);
        }

        device.Screens.Register(GameScreens.WGPLogin, LoginScreen.Build);
        device.Screens.Register(GameScreens.Nickname, NicknameScreen.Build);
        device.Screens.Register(GameScreens.IngameScene, PenaltyScreen.Build);
        device.Screens.Register(GameScreens.ShootingTestLevel, ShootingTestLevel.Build);
        device.Screens.Register(GameScreens.SumoScene, SumoScreen.Build);
    }
}
