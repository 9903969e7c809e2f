/*
 * Checks which room server a window ends up with: one it starts, one another window already runs,
 * or one named in its options. Each test opens WindowRoomServer, creates real network sessions
 * from it and drives them with Until, since a session needs its Service method called and its
 * events polled to make progress. FreePort supplies the ports, so tests do not collide with a
 * server already running on the machine.
 */
using System.Diagnostics;
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Platform;
using KickDuel.Desktop.Rooms;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.RoomServer;

namespace KickDuel.Desktop.Tests.Rooms;

public sealed class WindowRoomServerTests
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(10);

    [Fact]
    public void The_first_window_starts_the_server_and_a_second_one_joins_it()
    {
        // Both windows get the same options and so the same port, which is how the second one
        // meets the first one's server.
        var options = new DesktopOptions { RoomPort = FreePort.Udp() };
        using var first = WindowRoomServer.Open(options);
        using var second = WindowRoomServer.Open(options);

        Assert.True(first.StartedHere);
        Assert.False(second.StartedHere);
        Assert.Equal((first.Host, first.Port), (second.Host, second.Port));

        var a = first.CreateSession();
        var b = second.CreateSession();
        Connect(a, "alice");
        Connect(b, "bob");
        Assert.True(Until(() => a.LinkState == SessionLinkState.Connected && b.LinkState == SessionLinkState.Connected, a, b));
        // A true result is not yet membership, so IsInRoom is awaited before the second player
        // tries to join any room.
        Assert.True(a.MakeRoom("r1", new RoomRules(2, 5000, 0)));
        Assert.True(Until(() => a.IsInRoom, a, b));
        Assert.True(b.JoinAnyRoom());
        // The host's player count is awaited too, because the two sessions learn of the join
        // separately.
        Assert.True(Until(() => b.IsInRoom && a.Players.Count == 2, a, b));
        Assert.Equal("r1", b.RoomName);
    }

    [Fact]
    public void A_configured_server_is_used_with_its_key_and_none_is_started()
    {
        using var standalone = new RoomServerHost(new RoomServerOptions { ConnectionKey = "other-key" });
        // Port 0 lets the system choose, and Start returns the port it bound.
        var port = standalone.Start(0);
        // Set beside the configured server on purpose: an embedded server started by mistake would
        // hold this port, and the probe at the end could not start on it.
        var embeddedPort = FreePort.Udp();
        var options = new DesktopOptions
        {
            RoomServer = new RoomServerAddress("127.0.0.1", port),
            RoomKey = "other-key",
            RoomPort = embeddedPort,
        };

        using var rooms = WindowRoomServer.Open(options);
        Assert.False(rooms.StartedHere);
        Assert.Equal(port, rooms.Port);
        var session = rooms.CreateSession();
        Connect(session, "alice");
        Assert.True(Until(() => session.LinkState == SessionLinkState.Connected, session));

        // Nothing took the embedded port.
        using var probe = new RoomServerHost();
        Assert.True(probe.TryStart(embeddedPort));
    }

    [Fact]
    public void Closing_the_window_s_server_closes_its_sessions_and_frees_the_port()
    {
        var options = new DesktopOptions { RoomPort = FreePort.Udp() };
        var rooms = WindowRoomServer.Open(options);
        var session = rooms.CreateSession();
        Connect(session, "alice");
        Assert.True(Until(() => session.LinkState == SessionLinkState.Connected, session));

        rooms.Dispose();

        // Checked without Until: the session must already be disconnected when Dispose returns.
        Assert.Equal(SessionLinkState.Disconnected, session.LinkState);
        // Reopening with the same options proves the port was released, as StartedHere would be
        // false if the old server still answered.
        using var next = WindowRoomServer.Open(options);
        Assert.True(next.StartedHere);
    }

    [Fact]
    public void The_window_s_room_server_admits_a_token_its_platform_server_vouches_for_and_refuses_a_forged_one()
    {
        var data = Directory.CreateTempSubdirectory("kickduel-rooms-").FullName;
        try
        {
            const string secret = "shared-room-secret-1";
            var options = new DesktopOptions { RoomPort = FreePort.Udp(), PlatformPort = FreePort.Tcp() };
            // The platform server and the room server's verifier share one secret. The using
            // variables are disposed in reverse order, so this server stops last, and all of that
            // happens before the finally block deletes its data folder.
            using var platform = WindowPlatformServer.Open(options, secret, new Engine.Services.DataFolder(data));
            using var rooms = WindowRoomServer.Open(options, new PlatformAuthVerifier(new Uri(platform.BaseUrl), secret));
            using var accounts = new PlatformAccounts(platform.BaseUrl);
            var anna = accounts.SignUp("anna-" + Guid.NewGuid().ToString("N")[..8], "a-long-password-1");

            // As the game connects: its nickname "name_id" doubles as its user id.
            var admitted = rooms.CreateSession();
            Assert.True(admitted.Connect(RoomCoreOptions.DefaultGameVersion, "anna_" + anna.UserId, "anna_" + anna.UserId, anna.Token));
            var forged = rooms.CreateSession();
            // Connect returns true even with the forged token. The refusal shows up later, as the
            // Disconnected state awaited below.
            Assert.True(forged.Connect(RoomCoreOptions.DefaultGameVersion, "anna_" + anna.UserId, anna.UserId, "forged"));

            Assert.True(Until(() => admitted.LinkState == SessionLinkState.Connected && forged.LinkState == SessionLinkState.Disconnected, admitted, forged));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Connect(IRoomSession session, string nick) =>
        Assert.True(session.Connect(RoomCoreOptions.DefaultGameVersion, nick, nick + "-id"));

    /// <summary>Services the sessions as the game's frame would, until the condition holds or the deadline passes.</summary>
    private static bool Until(Func<bool> condition, params IRoomSession[] sessions)
    {
        var watch = Stopwatch.StartNew();
        // The cast limits this helper to NetRoomClient sessions, whose arrival signals let the
        // loop wake early.
        var signals = sessions.Select(s => ((NetRoomClient)s).ArrivalSignal).ToArray();
        while (watch.Elapsed < Deadline)
        {
            foreach (var s in sessions)
            {
                s.Service();
                // Events are drained and dropped, since the tests read the sessions' state
                // instead.
                while (s.TryPoll(out _))
                {
                }
            }

            if (condition())
            {
                return true;
            }

            // Waits at most 5 ms, so every session is serviced regularly even when nothing
            // arrives.
            WaitHandle.WaitAny(signals, 5);
        }

        return condition();
    }
}
