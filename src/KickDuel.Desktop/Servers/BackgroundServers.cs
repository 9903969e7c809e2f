using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Services;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// The window's side of the background servers: connect to the running ones, else start the server
/// process (the same program with <c>--serve-embedded</c>) and wait until it answers. The start lock in
/// the data folder lets one window at a time look and start, so two windows starting together start
/// one process; the server's own lock would turn a second one away in any case.
/// </summary>
internal static class BackgroundServers
{
    public static readonly TimeSpan DefaultBudget = TimeSpan.FromSeconds(45);

    private const string LogSource = "BackgroundServers";
    private static readonly TimeSpan Retry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan HelloLimit = TimeSpan.FromSeconds(3);

    /// <summary>
    /// A lease on the servers serving what <paramref name="options"/> does not name as standalone. The
    /// secret travels to a started process in its environment, never on its command line.
    /// </summary>
    /// <exception cref="ServersUnavailableException">They did not answer within <paramref name="budget"/>, or run with other ports.</exception>
    public static ServerLease Connect(DesktopOptions options, ServerFiles files, string roomAuthSecret, TimeSpan budget)
    {
        files.EnsureFolders();
        var watch = Stopwatch.StartNew();
        if (TryConnect(files, options) is { } found)
        {
            Log.Info(LogSource, "the game servers run already: using them");
            return found;
        }

        using var turn = Engine.Services.FileLock.Acquire(files.StartLockPath, budget);
        ServerFiles.OwnerOnly(files.StartLockPath);
        if (!turn.IsHeld)
        {
            throw new ServersUnavailableException($"another window has been starting the game servers for {budget.TotalSeconds:0} s; see {files.LogPath}");
        }

        // The window that held the lock before us may have started them.
        if (TryConnect(files, options) is { } started)
        {
            Log.Info(LogSource, "the game servers run already (another window started them): using them");
            return started;
        }

        using var process = Spawn(options, roomAuthSecret);
        Log.Info(LogSource, $"started the game servers' process {process.Id}; its log is {files.LogPath}");
        while (watch.Elapsed < budget)
        {
            if (TryConnect(files, options, startedNow: true) is { } lease)
            {
                Log.Info(LogSource, $"the game servers answered after {watch.Elapsed.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture)} s");
                return lease;
            }

            if (process.WaitForExit(Retry))
            {
                switch (process.ExitCode)
                {
                    case ServeCommand.PortTaken:
                        // As before background servers: whatever answers on the ports is used, unheld.
                        Log.Info(LogSource, "the ports are taken by servers this window cannot hold: using them as they are");
                        return new ServerLease(null, Asked(options), startedNow: false);
                    case ServeCommand.AlreadyServed:
                        // Started by hand, or a window of an older build: it answers soon.
                        continue;
                    default:
                        throw new ServersUnavailableException($"the game servers stopped at their start (exit code {process.ExitCode}): {LastLine(files.LogPath)} (log: {files.LogPath})");
                }
            }
        }

        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        throw new ServersUnavailableException($"the game servers did not answer within {budget.TotalSeconds:0} s and were stopped; see {files.LogPath}");
    }

    /// <summary>The program that runs this one: the apphost or single-file binary, or the host with the game's assembly.</summary>
    public static (string Program, string? Assembly) Self()
    {
        IReadOnlyList<string> command;
        try
        {
            command = ProgramPath.Command();
        }
        catch (InvalidOperationException)
        {
            throw new ServersUnavailableException("the game cannot tell where its program is, so it cannot start its servers");
        }

        return (command[0], command.Count > 1 ? command[1] : null);
    }

    private static Process Spawn(DesktopOptions options, string roomAuthSecret)
    {
        var (program, assembly) = Self();
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            // The child puts its own streams on its log: it must hold none of the window's pipes or terminal.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (assembly is not null)
        {
            start.ArgumentList.Add(assembly);
        }

        foreach (var argument in ServerArguments(options))
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment[RoomAuthSecret.Variable] = roomAuthSecret;
        if (options.RoomKey is { } key)
        {
            start.Environment["KICKDUEL_ROOM_KEY"] = key;
        }

        try
        {
            var process = Process.Start(start) ?? throw new ServersUnavailableException($"the game servers could not be started from {program}");
            process.StandardInput.Close();
            process.StandardOutput.Close();
            process.StandardError.Close();
            return process;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new ServersUnavailableException($"the game servers could not be started from {program}: {e.Message}");
        }
    }

    /// <summary>The server process's command line: the ports, the idle time and what is standalone; never a secret.</summary>
    public static IReadOnlyList<string> ServerArguments(DesktopOptions options)
    {
        var args = new List<string>
        {
            "--serve-embedded",
            "--room-port=" + options.RoomPort.ToString(CultureInfo.InvariantCulture),
            "--platform-port=" + options.PlatformPort.ToString(CultureInfo.InvariantCulture),
            "--servers-idle=" + ((int)options.ServersIdle.TotalSeconds).ToString(CultureInfo.InvariantCulture),
        };
        if (options.RoomServer is { } room)
        {
            args.Add("--room-server=" + room);
        }

        if (options.PlatformUrl is { } url)
        {
            args.Add("--platform-url=" + url);
        }

        return args;
    }

    /// <summary>What a server process for these options would announce.</summary>
    private static ServerHello Asked(DesktopOptions options) =>
        new(options.RoomServer is null ? options.RoomPort : null, options.PlatformUrl is null ? WindowPlatformServer.LoopbackUrl(options.PlatformPort) : null);

    private static ServerLease? TryConnect(ServerFiles files, DesktopOptions options, bool startedNow = false)
    {
        if (!File.Exists(files.SocketPath))
        {
            return null;
        }

        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(files.SocketPath));
            if (!PeerUser.IsSameUser(socket))
            {
                throw new ServersUnavailableException($"{files.SocketPath} is served by another user's process");
            }

            socket.ReceiveTimeout = (int)HelloLimit.TotalMilliseconds;
            var hello = ServerHello.Parse(ReadLine(socket));
            if (hello is null)
            {
                socket.Dispose();
                return null;
            }

            socket.ReceiveTimeout = 0;
            if (hello != Asked(options))
            {
                socket.Dispose();
                throw new ServersUnavailableException($"the game servers of this user already run with other settings ({hello.Format()}, this window asked for {Asked(options).Format()}); start it with the same ports, or once those servers have stopped");
            }

            return new ServerLease(socket, hello, startedNow);
        }
        catch (SocketException)
        {
            // No one listens (a dead server's socket file) or the server closed before its hello.
            socket.Dispose();
            return null;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static string? ReadLine(Socket socket)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 512 && socket.Receive(one) == 1)
        {
            if (one[0] == (byte)'\n')
            {
                return Encoding.UTF8.GetString(bytes.ToArray());
            }

            bytes.Add(one[0]);
        }

        return null;
    }

    private static string LastLine(string path)
    {
        try
        {
            // The words only: the log's time and the line's source mean nothing to a player.
            var line = File.ReadLines(path).LastOrDefault(l => l.Length > 0) ?? "(the log is empty)";
            var source = line.IndexOf("] ", StringComparison.Ordinal);
            return source >= 0 ? line[(source + 2)..] : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(no log)";
        }
    }
}
