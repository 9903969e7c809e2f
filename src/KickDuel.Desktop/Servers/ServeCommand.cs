using System.Globalization;
using System.Runtime.InteropServices;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Logging;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Rooms;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// <c>--serve-embedded</c>: the room server and the platform server that the user's windows share, in a
/// process of their own that a window starts. It holds the server lock for its whole life (a second one
/// exits at once), answers on the control socket once both servers listen, and exits by itself when for
/// <see cref="DesktopOptions.ServersIdle"/> no window was connected and no match was open.
/// </summary>
internal static class ServeCommand
{
    /// <summary>Exit code: another process already serves this user's data folder.</summary>
    public const int AlreadyServed = 3;

    /// <summary>Exit code: a port is taken by something else (another user's servers, a window's own).</summary>
    public const int PortTaken = 4;

    private const string LogSource = "BackgroundServers";
    private const string Origin = "background servers";
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(250);

    public static int Run(DesktopOptions options, ServerFiles files, IReadOnlyDictionary<string, string> environment, bool detach)
    {
        files.EnsureFolders();
        if (detach)
        {
            Detach.Apply(files.LogPath);
        }

        using var log = ProgramLog.Start(() => Console.Error);
        // A short wait: the lock is taken for good by a running server, for a moment by a test's probe.
        using var held = Engine.Services.FileLock.Acquire(files.LockPath, TimeSpan.FromSeconds(2));
        ServerFiles.OwnerOnly(files.LockPath);
        if (!held.IsHeld)
        {
            Log.Info(LogSource, "another process serves this data folder already");
            return AlreadyServed;
        }

        using var stopped = new ManualResetEventSlim(false);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => Stop(c, stopped));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => Stop(c, stopped));
        try
        {
            return Serve(options, files, environment, stopped, detach ? files.LogPath : null);
        }
        catch (OptionsException e)
        {
            Log.Error(LogSource, e.Message);
            return ExitCodes.Usage;
        }
        catch (PlatformServer.Data.UnusableDatabaseException e)
        {
            Log.Error(LogSource, $"the platform database {e.DatabasePath} {e.Problem}; it was left as it is");
            return ExitCodes.Failure;
        }
        finally
        {
            TryDelete(files.PidPath);
        }
    }

    /// <param name="log">The log the streams are on, kept under its size while serving; null: the streams are the caller's.</param>
    private static int Serve(DesktopOptions options, ServerFiles files, IReadOnlyDictionary<string, string> environment, ManualResetEventSlim stopped, string? log)
    {
        var secret = RoomAuthSecret.Resolve(environment, files.Data);
        using var platform = WindowPlatformServer.Open(options, secret, files.Data, Origin);
        if (options.PlatformUrl is null && !platform.StartedHere)
        {
            Log.Error(LogSource, $"the platform port {options.PlatformPort} is taken by another program");
            return PortTaken;
        }

        using var rooms = options.RoomServer is not null ? null : WindowRoomServer.Open(
            options,
            new PlatformAuthVerifier(new Uri(platform.BaseUrl), secret),
            new PlatformRefereeSink(new Uri(platform.BaseUrl), secret, new PlatformRefereeSinkOptions { Log = line => Log.Info(nameof(PlatformRefereeSink), line) }),
            secret,
            Origin);
        if (rooms is { StartedHere: false })
        {
            Log.Error(LogSource, $"the room port {options.RoomPort} is taken by another program");
            return PortTaken;
        }

        WritePid(files.PidPath);
        var hello = new ServerHello(rooms?.Port, platform.StartedHere ? platform.BaseUrl : null);
        using var control = ControlListener.Start(files.SocketPath, hello);
        Log.Info(LogSource, $"serving ({hello.Format()}) as process {Environment.ProcessId}; stops after {options.ServersIdle.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s with no window connected and no match open");

        var idleSince = DateTime.UtcNow;
        while (!stopped.Wait(Poll))
        {
            if (log is not null && !KeepLogSmall(log))
            {
                log = null;
            }

            var now = DateTime.UtcNow;
            if (control.Windows > 0 || rooms is { Busy: true })
            {
                idleSince = now;
            }
            else if (now - idleSince >= options.ServersIdle)
            {
                Log.Info(LogSource, $"no window and no match for {(now - idleSince).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s: stopping");
                return ExitCodes.Ok;
            }
        }

        Log.Info(LogSource, "asked to stop");
        return ExitCodes.Ok;
    }

    /// <summary>False, once said in the log, when the log cannot be rotated: it then grows, and is rotated at the next start.</summary>
    private static bool KeepLogSmall(string log)
    {
        try
        {
            Detach.RotateIfLarge(log);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogSource, $"the log {log} could not be rotated ({e.Message}); it is left to grow until the next start");
            return false;
        }
    }

    private static void Stop(PosixSignalContext context, ManualResetEventSlim stopped)
    {
        context.Cancel = true;
        stopped.Set();
    }

    private static void WritePid(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var file = new FileStream(path, options);
        using var writer = new StreamWriter(file);
        writer.Write(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
