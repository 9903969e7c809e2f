/*
 * Starts the program as a background server and gives tests its process, ports, files, log text
 * and a control connection. The first constructor reads the ports ProgramRun.Info put into the
 * environment, while the second replaces them with another run's so that both compete. Hold
 * connects as a window would and retries until the server's hello parses. Dispose kills a server
 * that is still running, so a test need not wait for it to go idle.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using KickDuel.Desktop.Servers;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Tests.Servers;

/// <summary>The built program run as <c>--serve-embedded</c> in a folder of the test's own, the way a window starts it.</summary>
internal sealed class ServerProcessRun : IDisposable
{
    private readonly Process _process;

    public ServerProcessRun(string folder, params string[] args)
    {
        var start = ProgramRun.Info(folder, ["--serve-embedded", .. args]);
        RoomPort = int.Parse(start.Environment["KICKDUEL_ROOM_PORT"]!, System.Globalization.CultureInfo.InvariantCulture);
        PlatformPort = int.Parse(start.Environment["KICKDUEL_PLATFORM_PORT"]!, System.Globalization.CultureInfo.InvariantCulture);
        // These paths are worked out here, not asked of the process, so they must match the places
        // the server uses when started in this folder.
        Files = new ServerFiles(new DataFolder(BackgroundServerProcess.DataFolderOf(folder)), Path.Combine(folder, "run", "kickduel", ServerFiles.SocketName));
        _process = Process.Start(start)!;
    }

    /// <summary>Shares the ports and folders of <paramref name="other"/>: a second server of the same user.</summary>
    public ServerProcessRun(string folder, ServerProcessRun other, params string[] args)
    {
        var start = ProgramRun.Info(folder, ["--serve-embedded", .. args]);
        RoomPort = other.RoomPort;
        PlatformPort = other.PlatformPort;
        // Must be set before the process starts, as it receives a copy of the environment at that
        // point.
        start.Environment["KICKDUEL_ROOM_PORT"] = RoomPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["KICKDUEL_PLATFORM_PORT"] = PlatformPort.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Files = other.Files;
        _process = Process.Start(start)!;
    }

    public int RoomPort { get; }

    public int PlatformPort { get; }

    public ServerFiles Files { get; }

    public Process Process => _process;

    public string Log => File.Exists(Files.LogPath) ? File.ReadAllText(Files.LogPath) : "(no log)";

    /// <summary>A window's control connection, once the server answers with its hello; null if it does not within the deadline.</summary>
    public Socket? Hold(TimeSpan deadline)
    {
        var watch = Stopwatch.StartNew();
        // An exited process ends the wait at once, so a server that refuses to serve does not cost
        // the whole deadline.
        while (watch.Elapsed < deadline && !_process.HasExited)
        {
            // Each attempt uses a new socket and disposes it unless the hello parses. A successful
            // one belongs to the caller.
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(new UnixDomainSocketEndPoint(Files.SocketPath));
                // A server that accepts but stays silent for 5 s raises a SocketException here,
                // which counts as one more failed attempt.
                socket.ReceiveTimeout = 5000;
                var buffer = new byte[256];
                var n = socket.Receive(buffer);
                if (ServerHello.Parse(Encoding.UTF8.GetString(buffer, 0, n).TrimEnd('\n')) is not null)
                {
                    return socket;
                }
            }
            catch (SocketException)
            {
            }

            socket.Dispose();
            // Pauses 100 ms between attempts, or less if the process exits.
            _process.WaitForExit(100);
        }

        return null;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            // Kill does not wait for the end, and the test's folder is deleted soon after.
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
