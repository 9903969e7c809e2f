using System.Collections.Immutable;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Ui;
using KickDuel.Game.Art;
using KickDuel.Game.Screens;

namespace KickDuel.Game.Shell;

/// <summary>
/// The game's entry point on a device: the draw passes (screen-size watchers, stadium backdrop, world,
/// UI), the sound bank, and every screen by name. It loads no screen: the host opens
/// <see cref="GameScreens.FIRST"/> or the one it was asked for.
/// </summary>
public static class GameBoot
{
    /// <summary>The name the game's devices run under: its folders, keyring entries, device id and link scheme.</summary>
    public const string NAME = "kickduel";

    private static readonly DeviceSlot<Sound[]?> s_soundBank = new();
    private static readonly DeviceSlot<bool> s_soundsWanted = new();

    /// <summary>
    /// The device's (identifier, clip) list that every screen's sound manager plays from; synthesized
    /// on first use, so a device that never opens a screen (the help text) makes none.
    /// </summary>
    public static Sound[] SoundBank
    {
        get
        {
            if (s_soundBank.Value is null)
            {
                s_soundBank.Value = s_soundsWanted.Value ? MakeSoundBank() : [];
            }

            return s_soundBank.Value;
        }
    }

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
        s_soundsWanted.Value = options.Sounds;
        s_soundBank.Value = null;
        if (options.PlatformUrl is { } platformUrl)
        {
            GameConfig.UsePlatformUrl(platformUrl);
        }

        device.Screens.Register(GameScreens.WGPLogin, LoginScreen.Build);
        device.Screens.Register(GameScreens.Nickname, NicknameScreen.Build);
        device.Screens.Register(GameScreens.IngameScene, IngameScreen.Build);
        device.Screens.Register(GameScreens.ShootingTestLevel, ShootingTestLevel.Build);
        device.Screens.Register(GameScreens.SumoScene, SumoScreen.Build);
    }

    /// <summary>One entry per sound identifier that the bank has a clip for (clip names are the identifiers' names).</summary>
    private static Sound[] MakeSoundBank()
    {
        var sounds = new List<Sound>();
        foreach (var type in Enum.GetValues<SoundType>())
        {
            var name = type.ToString();
            if (type != SoundType.None && GameSounds.NAMES.Contains(name))
            {
                sounds.Add(new Sound(type, GameSounds.Create(name)));
            }
        }

        return [.. sounds];
    }
}
