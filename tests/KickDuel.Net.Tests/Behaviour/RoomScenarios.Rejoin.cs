/*
 * Cuts device B's link and checks what its seat is worth afterwards: one scenario rejoins while
 * the seat is still held, the other once it has expired. In both, A stays connected as the other
 * half of the pair, so it can act while B is away and can report whether B counts as gone. B's
 * recorded events are then compared with what A did in the meantime. Those recordings run across
 * the drop, so the first scenario cuts them at a saved count to separate the replay from earlier
 * traffic.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

public static partial class RoomScenarios
{
    private static void RejoinWithoutDuplicates(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        var ball = b.Spawned(a, "Ball", bb);
        var keeper = b.Spawned(a, "Keeper", bb);
        a.Call(ball, "Before", RelayTarget.AllBuffered, 1);
        bb.Call(-1, "OwnBuffered", RelayTarget.OthersBuffered);
        // Both buffered calls must have arrived before the cut; only then would a second delivery
        // of either one count as a duplicate in the call list checked after the rejoin.
        Assert.True(b.WaitUntil(() => bb.Calls("Before").Count == 1 && a.Calls("OwnBuffered").Count == 1));
        var bId = bb.Session.LocalPlayer!.Id;

        b.DropLink(bb);
        Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
        a.Call(ball, "WhileAway", RelayTarget.AllBuffered, 2);
        var third = b.Spawned(a, "Flag");
        Assert.True(a.Session.Despawn(keeper));
        a.Call(-1, "Plain", RelayTarget.Others); // not buffered: it waits in the away seat's window
        Assert.True(a.Session.SetRoomProperties([new("#rt", 77)]));
        Assert.True(b.WaitUntil(() => a.Has<RoomPropertiesChangedEvent>(e => e.Changed.ContainsKey("#rt"))), "the server has handled all of A's traffic");

        var before = bb.Events.Count;
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Calls("WhileAway").Count == 1));
        // This call leaves A after everything else, so once B has it no replayed item is still on
        // its way and the exact lists below are complete.
        b.Marker(a, bb, "AfterReplay");
        var after = bb.Events.Skip(before).ToList();
        var joined = Assert.Single(after.OfType<RoomJoinedEvent>());
        Assert.True(joined.IsRejoin);
        Assert.Equal(bId, bb.Session.LocalPlayer!.Id);
        Assert.DoesNotContain(after, e => e is ConnectedEvent);
        Assert.Equal([third], after.OfType<SpawnedEvent>().Select(s => s.Spawn.SpawnId));
        Assert.Equal([keeper], after.OfType<DespawnedEvent>().Select(d => d.SpawnId));
        Assert.Equal(["WhileAway", "Plain", "AfterReplay"], after.OfType<CallEvent>().Select(c => c.Name));
        Assert.Equal(77, after.OfType<RoomPropertiesChangedEvent>().Single().Changed["#rt"].Number);
        Assert.True(after.IndexOf(joined) < after.FindIndex(e => e is CallEvent));
        Assert.False(a.Has<PlayerLeftEvent>(), "a drop within the time-to-live is not a departure");
        Assert.False(bb.Session.IsMasterClient);
        Assert.Equal(a.Session.RoomProperties["!first"], bb.Session.RoomProperties["!first"]);
    }

    private static void TimeToLiveExpiry(IRoomBackend b)
    {
        // A seat lasts 300 ms here and an empty room 1,000 ms, so B's seat runs out well within
        // the 5,000 ms wait.
        var (a, bb) = b.Pair(new RoomRules(2, 300, 1000));
        var mine = b.Spawned(bb, "Player", a);
        b.DropLink(bb);
        Assert.True(b.WaitUntil(() => a.Has<PlayerLeftEvent>(), 5000), "the seat expires");
        Assert.True(b.WaitUntil(() => a.Has<DespawnedEvent>(e => e.SpawnId == mine)));
        Assert.Single(a.Session.Players);

        Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
        Assert.False(bb.Session.HasSeat, "away for longer than the seat's time-to-live");
        Assert.False(bb.Session.SendCall(-1, "TooLate", RelayTarget.Others, [], out _), "nothing is kept for a seat that is gone");
        // True means only that the attempt has started; the refusal comes later, as a
        // DisconnectedEvent.
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Has<DisconnectedEvent>(e => e.Cause == ConnectFailCause.RejoinFailed)), "an expired seat cannot be reclaimed");
        Assert.False(bb.Session.IsInRoom || bb.Session.HasSeat);
    }
}
