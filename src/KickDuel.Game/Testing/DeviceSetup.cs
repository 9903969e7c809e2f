using KickDuel.Engine.Input;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Testing;

/// <summary>What a <see cref="DevicePair"/>'s device runs, beyond the multiplayer client every device has.</summary>
public static class DeviceSetup
{
    /// <summary>The whole game, without sounds, on its login screen; it signs in with the platform server at <paramref name="platformUrl"/>.</summary>
    public static Action<MatchDevice> Game(string platformUrl) => device =>
    {
        GameBoot.Install(device.Device, new GameBootOptions { Sounds = false, PlatformUrl = platformUrl });

        // The harness's players know the rules: their first Play goes straight to the stake.
        device.Device.Settings.SetBool(PopupRules.SEEN_KEY, true);
        device.Run(() => device.Device.Screens.Load(GameScreens.WGPLogin));
    };

    /// <summary>The whole game played by a <see cref="MatchBot"/> seeded with the device's seed, through its pointer alone, from the login screen on.</summary>
    public static Action<MatchDevice> Bot(string platformUrl) => device =>
    {
        var bot = new MatchBot(device.Seed);
        device.Device.Input = new MatchBotInput(new ScriptedInput(), bot);
        device.Bot = bot;
        Game(platformUrl)(device);
    };
}
