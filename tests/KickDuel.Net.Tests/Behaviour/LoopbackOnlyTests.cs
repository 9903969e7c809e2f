/*
 * Covers what needs real sockets: a refused connection key, a port already taken, a server that is
 * gone, and several sockets sharing one port. Connecting only starts an attempt, so its outcome is
 * awaited as an event.
 */
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Behaviour;

public sealed class LoopbackOnlyTests
{
    [Fact]
    public void A_wrong_connection_key_is_refused()
    {
        using var b = new LoopbackBackend();
        using var client = new NetRoomClient(new NetRoomClientOptions { Port = b.Server.Port, ConnectionKey = "not-the-key" });
        var d = new Device("stranger", client);
        Assert.True(client.Connect(Steps.Version, "s", "1"));
        // Events arrive only through pumping, so the condition pumps on each check; without that
        // the wait would run out its 5 seconds.
        Assert.True(SpinWait.SpinUntil(() => { d.Pump(); return d.Has<ConnectFailedEvent>(); }, 5000));
        Assert.Equal(ConnectFailCause.InvalidRequest, d.Single<ConnectFailedEvent>().Cause);
    }

    [Fact]
    public void A_second_server_on_a_taken_port_does_not_start_and_a_dead_server_is_reported_unreachable()
    {
        using var first = new RoomServerHost();
        // Port 0 lets the system pick a free one, and the number returned is reused below for the
        // clash and for the dead server.
        var port = first.Start(0);
        using (var second = new RoomServerHost())
        {
            Assert.False(second.TryStart(port));
            Assert.False(second.IsRunning);
        }

        first.Stop();
        using var client = new NetRoomClient(new NetRoomClientOptions { Port = port, ConnectAttempts = 3, ConnectRetryMs = 100 });
        var d = new Device("late", client);
        Assert.True(client.Connect(Steps.Version, "l", "1"));
        Assert.True(SpinWait.SpinUntil(() => { d.Pump(); return d.Has<ConnectFailedEvent>(); }, 5000));
        Assert.Equal(ConnectFailCause.Unreachable, d.Single<ConnectFailedEvent>().Cause);
    }

    [Fact]
    public void Sockets_sharing_the_port_each_take_a_share_of_the_clients()
    {
        using var b = new LoopbackBackend(listeners: 3);
        for (var i = 0; i < 9; i++)
        {
            b.Connected("P" + i);
        }

        var spread = b.Server.PeersPerListener;
        Assert.Equal(9, spread.Sum());
        // Only a rough spread is required: 5, 4, 0 passes and 9, 0, 0 fails, as the exact shares
        // are not fixed.
        Assert.True(spread.Count(n => n > 0) >= 2, "peers per socket: " + string.Join(",", spread));
    }
}
