/*
 * Runs the real server process through ServerProcessRun to check when it leaves and that two never
 * serve side by side. The first test has it needed by a window's control connection, then by a
 * player in a room, then by neither, and only then may it exit. The second starts two processes on
 * the same ports and folder and works out which one gave way. The processes end with their using
 * variables, before Dispose deletes the folder.
 */
using System.Diagnostics;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Servers;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Tests.Servers;

/// <summary>The background server process: it stays while a window or a player needs it, and only then goes by itself.</summary>
public sealed class ServeCommandTests : IDisposable
{
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Must equal the seconds passed as --servers-idle in the first test, and Kept must stay longer
    /// than it.
    /// </summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(2);

    // Longer than the idle time by a margin a loaded machine's poll cannot eat.
    private static readonly TimeSpan Kept = TimeSpan.FromSeconds(5);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-serve-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Stays_while_a_window_is_connected_or_a_player_sits_in_a_room_and_exits_after_the_idle_time_once_neither_is()
    {
        using var server = new ServerProcessRun(_folder, "--servers-idle", "2");
        // The returned socket stands for an open window until it is disposed.
        var window = server.Hold(StartDeadline);
        Assert.True(window is not null, "the server never answered:\n" + server.Log);
        Assert.False(server.Process.WaitForExit(Kept), "it stopped while a window was connected:\n" + server.Log);

        // A player in a room, and no window: a window that closed mid-match leaves its opponent playing.
        using var accounts = new PlatformAccounts(WindowPlatformServer.LoopbackUrl(server.PlatformPort));
        var anna = accounts.SignUp("anna-" + Guid.NewGuid().ToString("N")[..8], "a-long-password-1");
        using var player = new NetRoomClient(new NetRoomClientOptions { Host = "127.0.0.1", Port = server.RoomPort, ConnectionKey = RoomServerOptions.DefaultConnectionKey });
        Assert.True(player.Connect(RoomCoreOptions.DefaultGameVersion, "anna_" + anna.UserId, "anna_" + anna.UserId, anna.Token));
        Assert.True(Serve(player, () => player.LinkState == SessionLinkState.Connected, StartDeadline), server.Log);
        Assert.True(player.MakeRoom("r1", new RoomRules(2, 5000, 0)));
        Assert.True(Serve(player, () => player.IsInRoom, StartDeadline), server.Log);
        // Let go only once the player is in the room, so there is no moment when nothing needs the
        // server.
        window.Dispose();
        // False is the good outcome: the session is serviced for the full 5 s, and the loop ends
        // early only if the process exits.
        Assert.False(Serve(player, () => server.Process.HasExited, Kept), "it stopped while a player was in a room:\n" + server.Log);

        player.Dispose();
        var watch = Stopwatch.StartNew();
        Assert.True(server.Process.WaitForExit(StartDeadline), "it did not stop once idle:\n" + server.Log);
        // Leaving too early fails as well as staying: with 300 ms of slack, at least 1.7 s must
        // pass after the player is gone.
        Assert.InRange(watch.Elapsed, Idle - TimeSpan.FromMilliseconds(300), StartDeadline);
        Assert.Equal(0, server.Process.ExitCode);
        Assert.Contains("no window and no match for", server.Log);
        Assert.False(File.Exists(server.Files.PidPath));
    }

    [Fact]
    public void Of_two_server_processes_of_one_user_only_one_serves()
    {
        using var first = new ServerProcessRun(_folder, "--servers-idle", "60");
        using var second = new ServerProcessRun(_folder, first, "--servers-idle", "60");

        // Either process may win the race. The second is given the whole deadline first, and the
        // first is waited for only if the second is still running.
        Assert.True(second.Process.WaitForExit(StartDeadline) || first.Process.WaitForExit(StartDeadline), first.Log);
        // One process has exited by now, and whichever it is counts as the refused one.
        var (served, refused) = first.Process.HasExited ? (second, first) : (first, second);
        Assert.Equal(ServeCommand.AlreadyServed, refused.Process.ExitCode);
        using var window = served.Hold(StartDeadline);
        Assert.True(window is not null, served.Log);
        // The file must name the survivor, so the refused process may not leave its own id there.
        Assert.Equal(served.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(served.Files.PidPath));
    }

    /// <summary>Services the session as the game's frame would, until the condition holds or the time is up.</summary>
    private static bool Serve(NetRoomClient session, Func<bool> condition, TimeSpan deadline)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < deadline)
        {
            session.Service();
            while (session.TryPoll(out _))
            {
            }

            if (condition())
            {
                return true;
            }

            session.ArrivalSignal.WaitOne(10);
        }

        return condition();
    }
}
