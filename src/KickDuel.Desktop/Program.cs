using System.Collections;
using KickDuel.Desktop;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Desktop.Install;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Rooms;
using KickDuel.Desktop.Servers;
using KickDuel.Desktop.Simulation;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.Game.Boot;
using KickDuel.RoomServer;

// Every folder, keyring entry, device id and link of this program derives from the game's name.
var game = new GameIdentity(GameBoot.NAME);

DesktopOptions options;
var environment = new Dictionary<string, string>(StringComparer.Ordinal);
try
{
    foreach (DictionaryEntry e in Environment.GetEnvironmentVariables())
    {
        if (e.Key is string key && key.StartsWith("KICKDUEL_", StringComparison.Ordinal) && e.Value is string value)
        {
            environment[key] = value;
        }
    }

    options = OptionsParser.Parse(args, environment, Path.Combine(XdgFolders.Config(game), "options.json"));
}
catch (OptionsException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return ExitCodes.Usage;
}

// Refused before any server starts: a misspelt screen must not start servers only to be told no.
if (!options.SimulateMatch && options.Screen is { } asked && !GameBoot.Screens.Contains(asked))
{
    Console.Error.WriteLine(DesktopApp.NoSuchScreen(asked, GameBoot.Screens));
    return ExitCodes.Usage;
}

if (options.SimulateMatch && options.Players > 2)
{
    return CrowdSimulation.Run(options.Players, options.Seed ?? Random.Shared.Next(), Console.Out, Console.Error);
}

if (options.SimulateMatch && options.Friend)
{
    return SimulateMatchCommand.RunFriends(options.Mode, options.Seed, Console.Out, Console.Error, options.Misreport, options.PlatformFaults);
}

if (options.ServeEmbedded)
{
    // Started by a window: detached from it, its streams on the log in the data folder.
    return ServeCommand.Run(options, ServerFiles.For(game), environment, detach: true);
}

if (options.SimulateMatch && options.RoomServers is { } cluster)
{
    return SimulateMatchCommand.RunOnCluster(cluster, options.PlatformUrl, options.RoomKey, options.Seed, Console.Out, Console.Error);
}

if (options.SimulateMatch)
{
    return options.Rematch
        ? SimulateMatchCommand.RunRematch(options.Mode, options.Seed, Console.Out, Console.Error)
        : SimulateMatchCommand.Run(options.Mode, options.Seed, Console.Out, Console.Error, options.Misreport, options.PlatformFaults);
}

if (options.RegisterScheme)
{
    return SchemeRegistration.Run(Console.Out, Console.Error);
}

if (options.Install)
{
    return AppInstallation.ForUser().Install(Console.Out, Console.Error);
}

if (options.Uninstall)
{
    return AppInstallation.ForUser().Uninstall(Console.Out, Console.Error);
}

var linkSocket = DeepLinkSocket.DefaultPath(game);
if (options.DeepLink is { } link)
{
    // Opened through a link while a window runs: that window signs in with it, this launch is done.
    switch (DeepLinkSender.Send(linkSocket, link))
    {
        case DeepLinkSender.Outcome.Delivered:
            Console.Out.WriteLine("the link went to the running game window");
            return ExitCodes.Ok;
        case DeepLinkSender.Outcome.Refused:
            Console.Error.WriteLine("error: the running game window did not take the link");
            return ExitCodes.Failure;
    }
}

string? roomAuthSecret = null;
try
{
    // Both servers a window may start share it, so the room server can ask who holds a token.
    roomAuthSecret = options.IsPlay ? RoomAuthSecret.Resolve(environment, DataFolder.ForUser(game)) : null;
    if (options.IsPlay && options.PlatformUrl is not null && options.RoomServer is null && !RoomAuthSecret.IsConfigured(environment))
    {
        throw new OptionsException($"--platform-url with the window's own room server needs {RoomAuthSecret.Variable} (the platform server's room secret), or a --room-server that checks tokens itself");
    }
}
catch (OptionsException e)
{
    Console.Error.WriteLine("error: " + e.Message);
    return ExitCodes.Usage;
}

try
{
    // Only a playing window talks to the servers. Background ones outlive it; in-process ones live as long as it.
    ServerLease? lease = null;
    Func<string?>? startServers = null;
    WindowPlatformServer? platform;
    WindowRoomServer? rooms;
    if (options.UsesBackgroundServers)
    {
        const string origin = "background servers";
        platform = options.PlatformUrl is null ? WindowPlatformServer.Use(WindowPlatformServer.LoopbackUrl(options.PlatformPort), origin) : WindowPlatformServer.Open(options, roomAuthSecret!, DataFolder.ForUser(game));
        rooms = options.RoomServer is null ? WindowRoomServer.Join(options, options.RoomPort, origin) : WindowRoomServer.Open(options);
        startServers = () =>
        {
            try
            {
                lease = BackgroundServers.Connect(options, ServerFiles.For(game), roomAuthSecret!, BackgroundServers.DefaultBudget);
                return null;
            }
            catch (ServersUnavailableException e)
            {
                return e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException)
            {
                // The data or runtime folder cannot be made or reached.
                return "the game servers' files cannot be used: " + e.Message;
            }
        };
    }
    else
    {
        platform = options.IsPlay ? WindowPlatformServer.Open(options, roomAuthSecret!, DataFolder.ForUser(game)) : null;
        rooms = platform is null ? null : WindowRoomServer.Open(
            options,
            new PlatformAuthVerifier(new Uri(platform.BaseUrl), roomAuthSecret!),
            new PlatformRefereeSink(new Uri(platform.BaseUrl), roomAuthSecret!, new PlatformRefereeSinkOptions { Log = line => Log.Info(nameof(PlatformRefereeSink), line) }),
            roomAuthSecret);
    }

    try
    {
        using (platform)
        using (rooms)
        using (var links = options.IsPlay ? DeepLinkListener.TryStart(linkSocket) : null)
        {
            return DesktopApp.Run(options, game, (device, o) => GameEntry.Install(device, o, rooms, links, platform), Console.Out, Console.Error, startServers);
        }
    }
    finally
    {
        // Let go of the background servers once this window's sessions have closed.
        lease?.Dispose();
    }
}
catch (KickDuel.PlatformServer.Data.UnusableDatabaseException e)
{
    // The embedded platform server keeps the accounts: a damaged file is never replaced behind the player's back.
    Console.Error.WriteLine($"error: the game's platform database {e.DatabasePath} {e.Problem}; it was left as it is. Move it aside to start with a fresh one (the accounts in it are then not used), or point --platform-url at a platform server.");
    return ExitCodes.Failure;
}
catch (Exception e)
{
    // The window is closed by now; say what broke and fail plainly.
    Console.Error.WriteLine($"error: the game stopped: {e}");
    return ExitCodes.Failure;
}
