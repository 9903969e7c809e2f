using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using KickDuel.RoomServer;

namespace KickDuel.Net.Tests.Server;

/// <summary>A server that stops tells its clients why; to the rooms it is a lost link, never a departure.</summary>
public sealed class ServerClosingTests
{
    [Fact]
    public void Clients_get_the_shutdown_cause_and_reason_and_their_seats_are_held_not_left()
    {
        using var b = new LoopbackBackend();
        var (a, bb) = b.Pair();
        var port = b.Server.Port;

        b.Server.Stop();
        Assert.True(b.WaitUntil(() => a.Has<DisconnectedEvent>() && bb.Has<DisconnectedEvent>()), "both links reported down");
        foreach (var d in new[] { a, bb })
        {
            var down = d.Single<DisconnectedEvent>();
            Assert.Equal((ConnectFailCause.ServerShutdown, "The server is restarting"), (down.Cause, down.Text));
            Assert.False(d.Has<PlayerLeftEvent>(), $"{d} was told of a departure");
        }

        // Both seats still held as for a lost link: nobody left, so no referee saw a forfeit.
        Assert.Equal((1, 2, 0), b.Core(c => (c.RoomCount, c.Stats.SeatsLost, c.SeatedCount)));

        // Back on the same port without the room: the device's rejoin fails the usual way.
        using var again = new RoomServerHost();
        Assert.True(again.TryStart(port));
        Assert.True(a.Session.Rejoin());
        Assert.True(b.WaitUntil(() => a.Has<DisconnectedEvent>(e => e.Cause == ConnectFailCause.RejoinFailed), 5000), "the rejoin was refused");
    }
}
