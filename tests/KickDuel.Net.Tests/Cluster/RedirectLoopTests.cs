/*
 * Puts real room servers behind a fake directory that always points elsewhere, to check that a
 * client cannot be bounced around without end. In the first test two servers name each other, so
 * the client follows the first redirect and the second ends the join as a failure. In the second
 * test the directory names a port where nothing answers, and the client must report a lost link.
 * Both tests poll through a local Until, which pumps the device before each check.
 */
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>A session follows one redirect per join: two servers whose directories send each other the player end the join, not loop.</summary>
public sealed class RedirectLoopTests
{
    /// <summary>Says every room lives on the other server, wherever the player is.</summary>
    private sealed class Elsewhere : IRoomDirectory
    {
        /// <summary>
        /// Settable because each directory is handed to its server before the other server has
        /// started and has a port.
        /// </summary>
        public int Port { get; set; }

        public RemoteRoom? FindOpen(string gameVersion) => new("127.0.0.1", Port, "nowhere", gameVersion, null);

        /// <summary>
        /// Knows only "nowhere", so the name "mine", used later to make a room, is not reported as
        /// living elsewhere.
        /// </summary>
        public RemoteRoom? FindByName(string name) => name == "nowhere" ? new("127.0.0.1", Port, name, RoomCoreOptions.DefaultGameVersion, null) : null;

        public RemoteRoom? FindByCode(string code) => new("127.0.0.1", Port, "nowhere", RoomCoreOptions.DefaultGameVersion, code);
    }

    [Theory]
    [InlineData("join any")]
    [InlineData("join by code")]
    public void A_second_redirect_for_one_join_ends_it_as_the_joins_failure(string how)
    {
        // Each directory is named after where it sends players: the first server gets toSecond,
        // whose port is the second server's, and the other way round.
        Elsewhere toSecond = new(), toFirst = new();
        using var first = new RoomServerHost(new RoomServerOptions { Core = new RoomCoreOptions { Directory = toSecond } });
        using var second = new RoomServerHost(new RoomServerOptions { Core = new RoomCoreOptions { Directory = toFirst } });
        first.Start(0);
        second.Start(0);
        (toSecond.Port, toFirst.Port) = (second.Port, first.Port);

        using var client = new NetRoomClient(new NetRoomClientOptions { Port = first.Port });
        var device = new Device("A", client);
        bool Until(Func<bool> condition) => SpinWait.SpinUntil(() =>
        {
            device.Pump();
            return condition();
        }, 5000);

        Assert.True(client.Connect(RoomCoreOptions.DefaultGameVersion, "A_a", "A_a"));
        Assert.True(Until(() => device.Has<ConnectedEvent>()));
        // The code belongs to no room on either server, but FindByCode answers any code with the
        // other server.
        Assert.True(how == "join any" ? client.JoinAnyRoom() : client.JoinRoomByCode("K7QX2M"));
        // Accepts either failure event, since a random join and a join by code fail with different
        // ones.
        Assert.True(Until(() => device.Has<RandomJoinFailedEvent>() || device.Has<CodeRoomFailedEvent>()), string.Join(", ", device.Events));
        // One redirect and the second server's port together show that the client moved once and
        // did not go back.
        Assert.Equal(1, client.RedirectsFollowed);
        Assert.Equal(second.Port, client.Port);
        Assert.Equal(KickDuel.Net.Session.SessionLinkState.Connected, client.LinkState);
        Assert.Single(device.All<ConnectedEvent>());
        Assert.False(device.Has<DisconnectedEvent>());

        // The session stays usable on the server it was sent to.
        Assert.True(client.MakeRoom("mine", new RoomRules(2, 1000, 1000)));
        Assert.True(Until(() => device.Has<RoomJoinedEvent>()));
        Assert.Equal(1, second.Inspect(c => c.RoomCount));
    }

    [Fact]
    public void A_redirect_to_a_server_that_does_not_answer_ends_as_a_lost_link()
    {
        var dead = new Elsewhere { Port = FreePort.Udp() };
        using var first = new RoomServerHost(new RoomServerOptions { Core = new RoomCoreOptions { Directory = dead } });
        first.Start(0);
        // Few attempts at short intervals let the client give up on the silent port well within
        // the five seconds that Until allows.
        using var client = new NetRoomClient(new NetRoomClientOptions { Port = first.Port, ConnectAttempts = 3, ConnectRetryMs = 100 });
        var device = new Device("A", client);
        bool Until(Func<bool> condition) => SpinWait.SpinUntil(() =>
        {
            device.Pump();
            return condition();
        }, 5000);

        Assert.True(client.Connect(RoomCoreOptions.DefaultGameVersion, "A_a", "A_a"));
        Assert.True(Until(() => device.Has<ConnectedEvent>()));
        Assert.True(client.JoinAnyRoom());
        Assert.True(Until(() => device.Has<DisconnectedEvent>()), string.Join(", ", device.Events));
        Assert.False(device.Has<ConnectFailedEvent>()); // the game was connected: it hears of a drop, not of a failed connect
    }
}
