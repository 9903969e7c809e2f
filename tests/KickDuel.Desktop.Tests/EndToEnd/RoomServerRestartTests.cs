/*
 * Checks a planned stop of a room server from both ends: the server's exit and the message the
 * player sees. A platform server and a room server start with a shared secret, an account is
 * signed up, and a bot-driven window logs in with it and joins a room. Only then does the server
 * get SIGTERM, since with nobody connected there would be no one to tell. The checks then follow
 * the reason from the server's log to the window's notice.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>
/// A window in a room of a standalone room server that an operator stops with SIGTERM: the server exits
/// at once with 0 and the window shows the reason the server gave.
/// </summary>
public sealed class RoomServerRestartTests : IDisposable
{
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-restart-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void A_window_shows_the_reason_of_a_room_server_stopped_by_sigterm()
    {
        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var withSecret = new Dictionary<string, string> { [RoomAuthSecret.Variable] = secret };
        var platformPort = FreePort.Tcp().ToString(CultureInfo.InvariantCulture);
        using var platform = new ServerProcess("KickDuel.PlatformServer.dll", ["--urls", $"http://127.0.0.1:{platformPort}", "--db", Path.Combine(_folder, "platform.db")], withSecret);
        Assert.True(platform.WaitForLine("room token check on", StartDeadline), platform.Log);
        var baseUrl = $"http://127.0.0.1:{platformPort}/api/v1/";

        var roomPort = FreePort.Udp().ToString(CultureInfo.InvariantCulture);
        // Started after the platform server is ready, because its login tokens are checked there.
        using var rooms = new ServerProcess("KickDuel.RoomServer.dll", ["--port", roomPort, "--http-port", "off", "--platform-url", baseUrl], withSecret);
        Assert.True(rooms.WaitForLine("login tokens: checked with", StartDeadline), rooms.Log);

        using var accounts = new PlatformAccounts(baseUrl);
        // Eight random hex digits keep the name unique, as in ann-1f3c9a02.
        var name = "ann-" + Guid.NewGuid().ToString("N")[..8];
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
        accounts.SignUp(name, password);
        // The window reads its login from these variables, so the account must exist before it
        // starts.
        var environment = new Dictionary<string, string>
        {
            [DesktopApp.BotUserVariable] = name,
            [DesktopApp.BotPasswordVariable] = password,
        };
        var address = "127.0.0.1:" + roomPort;
        using var window = new PlaySession(Directory.CreateDirectory(Path.Combine(_folder, "ann")).FullName, environment, "--room-server", address, "--platform-url", baseUrl, "--bot", "11", "--size", "800x450");
        // The window has to be in a room before the stop, or the server would have no client to
        // tell.
        Assert.True(window.WaitForLine("joined room", StartDeadline), "the window made no room:\n" + Log(window));

        var watch = Stopwatch.StartNew();
        // Terminate throws if the server outlives five seconds; an exit code of 0 shows that it
        // handled the signal, as a process killed by it would report another code.
        Assert.Equal(0, rooms.Terminate(TimeSpan.FromSeconds(5)));
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the room server took {watch.Elapsed} to stop");
        // Can be checked without waiting: Terminate returns only after the server's last output
        // has been collected. The count is 1 because this window is the only client.
        Assert.True(rooms.Has("[RoomServer] told 1 clients: The server is restarting"), rooms.Log);

        // The address must be the same text the window was given, since the notice repeats it.
        var shown = $"[{nameof(MGUIHandler)}] notice: The room server at {address} closed the connection: The server is restarting.";
        Assert.True(window.WaitForLine(shown, StartDeadline), "the window did not show the server's reason:\n" + Log(window));
        // The lost connection must not harm the window: it still closes normally with 0.
        Assert.Equal(0, window.Close(StartDeadline));
    }

    /// <summary>
    /// The last 60 lines are enough to explain a failure without flooding the report.
    /// </summary>
    private static string Log(PlaySession game) => string.Join('\n', game.Lines.TakeLast(60));
}
