using KickDuel.Desktop.Backend;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Services;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Audio;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Game.Testing;

namespace KickDuel.Desktop;

/// <summary>
/// Runs the game in the window, or renders a screenshot. The window's device runs <c>game</c> with the
/// desktop's services (<see cref="DesktopServices"/>); <c>install</c> registers the game on the device and
/// names its first screen (the program passes <see cref="GameEntry.Install"/>; tests pass their own).
/// </summary>
internal static partial class DesktopApp
{
    public const string DeviceName = "game";

    public const string BotUserVariable = "KICKDUEL_BOT_USER";
    public const string BotPasswordVariable = "KICKDUEL_BOT_PASSWORD";

    /// <summary>The refusal of a screen name that is not among <paramref name="names"/>.</summary>
    public static string NoSuchScreen(string screen, IEnumerable<string> names)
    {
        var list = names.Order(StringComparer.Ordinal).ToList();
        return $"error: no screen named \"{screen}\"; screens: {(list.Count == 0 ? "(none registered)" : string.Join(", ", list))}";
    }

    /// <param name="startServers">Blocks until the servers the window plays through answer; returns null then, else why not. Null: nothing to wait for.</param>
    public static int Run(DesktopOptions options, GameIdentity game, Func<DeviceContext, DesktopOptions, string?> install, TextWriter output, TextWriter error, Func<string?>? startServers = null)
    {
        if (options.Help)
        {
            var probe = new DeviceContext(DeviceName, new VirtualClock(), game);
            probe.Run(() => install(probe, options));
            output.Write(HelpText.Build(probe.Screens.Names, Logging.ProgramLog.FilePath(game)));
            return ExitCodes.Ok;
        }

        if (options.ScreenshotPath is { } shot && ScreenshotProblem(shot) is { } pathProblem)
        {
            error.WriteLine($"error: --screenshot {pathProblem}");
            return ExitCodes.Usage;
        }

        if (options.ShotScreenshotPath is { } midShot && ScreenshotProblem(midShot) is { } midShotProblem)
        {
            error.WriteLine($"error: --shot-screenshot {midShotProblem}");
            return ExitCodes.Usage;
        }

        // The backends exist before the game installs, so it can hold on to them; they act once the window is open.
        IClock clock = options.IsScreenshot ? new VirtualClock() : new RealClock();
        var renderer = new RaylibRenderer(FontSet.FromSystem());
        var audio = options.IsScreenshot ? null : new RaylibAudio();
        var device = new DeviceContext(DeviceName, clock, game)
        {
            Renderer = renderer,
            Input = PlayInput(options),
            Audio = (IAudioBackend?)audio ?? new NullAudio(),
        };
        DesktopServices.Install(device, options.Browser);
        var firstScreen = device.Run(() => install(device, options));
        var screen = options.Screen ?? firstScreen;
        if (screen is not null && !device.Screens.Exists(screen))
        {
            error.WriteLine(NoSuchScreen(screen, device.Screens.Names));
            return ExitCodes.Usage;
        }

        if (DisplayCheck.Problem() is { } displayProblem)
        {
            error.WriteLine("error: " + displayProblem);
            return ExitCodes.Failure;
        }

        return options.IsScreenshot
            ? Screenshot(options, device, (VirtualClock)clock, screen, error)
            : Play(options, device, audio!, screen, startServers, error);
    }

    private static IInputSource PlayInput(DesktopOptions options)
    {
        if (options.IsScreenshot)
        {
            return new ScriptedInput { PointerPosition = new(-10_000, -10_000) };
        }

        if (options.Bot is not { } seed)
        {
            return new RaylibInput();
        }

        // The bot's hand takes the mouse's place only; keys still come from the window. A test that made
        // the bot's account on the server names it in the environment (never on the command line).
        var bot = new MatchBot(seed) { Rematch = options.Rematch };
        if (Environment.GetEnvironmentVariable(BotUserVariable) is { Length: > 0 } user
            && Environment.GetEnvironmentVariable(BotPasswordVariable) is { Length: > 0 } password)
        {
            bot.UseAccount(user, password);
        }

        return new MatchBotInput(new RaylibInput(), bot);
    }

    /// <summary>Opens the asked-for popup once the first screen has run its first frame; a screen without it says so in the log.</summary>
    private static void OpenPopup(DeviceContext device, DesktopOptions options)
    {
        if (options.Popup is { } popup && !Game.Screens.ScreenPopups.Open(device, popup, sample: options.IsScreenshot))
        {
            Log.Warning(nameof(DesktopApp), $"the screen {device.Screens.Current} has no popup {popup}");
        }
    }

    private static void LoadFirst(DeviceContext device, string? screen)
    {
        if (screen is not null)
        {
            device.Screens.Load(screen);
        }
        else
        {
            Log.Warning(nameof(DesktopApp), "the game registered no first screen");
        }
    }
}
