/*
 * Scenarios for the ways a link ends: on purpose, which gives up the seat at once, or by a pause
 * that outlasts the keep-alive, which keeps the seat for a rejoin.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

public static partial class RoomScenarios
{
    private static void DisconnectLeaves(IRoomBackend b)
    {
        var (a, bb) = b.Pair(new RoomRules(2, 60_000, 1000));
        bb.Session.Disconnect();
        Assert.Equal(SessionLinkState.Disconnected, bb.Session.LinkState);
        Assert.True(b.WaitUntil(() => a.Has<PlayerLeftEvent>(), 1000), "a deliberate disconnect is a final departure");
        Assert.True(bb.Has<DisconnectedEvent>(e => e.Cause == ConnectFailCause.ClientDisconnect));
        Assert.False(bb.Session.Rejoin(), "nothing to rejoin after leaving");
    }

    private static void KeepAlive(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        // The limit is in seconds while the passes are in milliseconds: 0.6 allows 600 ms, so the
        // pause of 300 survives and the one of 900 does not.
        bb.Session.SetBackgroundKeepAlive(0.6);
        bb.Paused = true;
        b.Pass(300);
        bb.Paused = false;
        b.Pass(50);
        Assert.Equal(SessionLinkState.Connected, bb.Session.LinkState);

        bb.Paused = true;
        b.Pass(900);
        bb.Paused = false;
        Assert.True(b.WaitUntil(() => bb.Has<DisconnectedEvent>()), "a pause longer than the keep-alive ends the link");
        Assert.Equal(ConnectFailCause.KeepAliveExpired, bb.Single<DisconnectedEvent>().Cause);
        // The other player must not hear of a departure yet, or the rejoin below would have no
        // seat to return to.
        Assert.False(a.Has<PlayerLeftEvent>(), "the seat is held for the time-to-live");
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Has<RoomJoinedEvent>(e => e.IsRejoin)));
    }
}
