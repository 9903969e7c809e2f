using KickDuel.Net.Protocol;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

public static partial class RoomScenarios
{
    /// <summary>
    /// B's link goes at one moment around a batch of room messages of every kind and target that both
    /// devices send; after the rejoin each device has seen each of the other's messages, and the echo of
    /// its own, exactly once and in order.
    /// </summary>
    private static void ResumeAround(IRoomBackend b, string moment)
    {
        var (a, bb) = b.Pair();
        var aOld = b.Spawned(a, "OldA", bb);
        var bOld = b.Spawned(bb, "OldB", a);
        var before = b.Core(c => (c.Stats.Resumed, c.Stats.SnapshotRejoins, c.Stats.TakenOver));
        var rejoined = false;
        switch (moment)
        {
            case "just before the cut":
                Batch(a, "A", aOld);
                Batch(bb, "B", bOld);
                b.DropLink(bb);
                break;
            case "after the cut, before either end noticed":
                b.DropLink(bb);
                Batch(a, "A", aOld);
                Batch(bb, "B", bOld);
                break;
            case "during the outage":
                b.DropLink(bb);
                Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
                b.Pass(900); // the server has noticed too: the seat is away
                Assert.True(bb.Session.HasSeat && !bb.Session.IsInRoom);
                Batch(a, "A", aOld);
                Batch(bb, "B", bOld);
                break;
            case "rejoin on its way":
                b.DropLink(bb);
                Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
                b.Pass(900);
                Assert.True(bb.Session.Rejoin());
                rejoined = true;
                Batch(bb, "B", bOld);
                Batch(a, "A", aOld);
                break;
            case "right after the rejoin":
                b.DropLink(bb);
                Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
                b.Pass(900);
                Assert.True(bb.Session.Rejoin());
                Assert.True(b.WaitUntil(() => bb.Has<RoomJoinedEvent>(e => e.IsRejoin)));
                rejoined = true;
                Batch(bb, "B", bOld);
                Batch(a, "A", aOld);
                break;
            case "rejoin before the server noticed":
                b.LoseLinkOnDevice(bb);
                Batch(a, "A", aOld);
                Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected, 200));
                Assert.True(bb.Session.Rejoin());
                rejoined = true;
                Batch(bb, "B", bOld);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }

        if (!rejoined)
        {
            Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
            Assert.True(bb.Session.Rejoin());
        }

        Assert.True(b.WaitUntil(() => bb.Has<RoomJoinedEvent>(e => e.IsRejoin)), "B is back");
        b.Marker(a, bb, "EndA");
        b.Marker(bb, a, "EndB");
        AssertBatchSeen(b, a, bb, "A", aOld);
        AssertBatchSeen(b, bb, a, "B", bOld);
        var after = b.Core(c => (c.Stats.Resumed, c.Stats.SnapshotRejoins, c.Stats.TakenOver));
        Assert.Equal(before.Resumed + 1, after.Resumed);
        Assert.Equal(before.SnapshotRejoins, after.SnapshotRejoins);
        if (moment == "rejoin before the server noticed" && b is HubBackend)
        {
            // The socket client reconnects from the same address, which tells the library's server that
            // the old peer is gone before the rejoin is read; only the hub keeps the old link open here.
            Assert.Equal(before.TakenOver + 1, after.TakenOver);
        }

        Assert.False(a.Has<PlayerLeftEvent>(), "a drop within the time-to-live is not a departure");
        Assert.Single(bb.All<RoomJoinedEvent>(), e => e.IsRejoin);
    }

    /// <summary>
    /// B sends, then is not serviced for longer than its keep-alive, so its watchdog drops the link while
    /// A's messages sit unpolled in B's queue; the rejoin delivers both sides' messages exactly once.
    /// </summary>
    private static void StallAfterSend(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        var aOld = b.Spawned(a, "OldA", bb);
        var bOld = b.Spawned(bb, "OldB", a);
        bb.Session.SetBackgroundKeepAlive(0.6);
        Batch(bb, "B", bOld);
        bb.Paused = true;
        Batch(a, "A", aOld);
        b.Pass(1200);
        bb.Paused = false;
        Assert.True(b.WaitUntil(() => bb.Has<DisconnectedEvent>(e => e.Cause == ConnectFailCause.KeepAliveExpired)));
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Has<RoomJoinedEvent>(e => e.IsRejoin)), "B is back");
        b.Marker(a, bb, "EndA");
        b.Marker(bb, a, "EndB");
        AssertBatchSeen(b, a, bb, "A", aOld);
        AssertBatchSeen(b, bb, a, "B", bOld);
    }

    /// <summary>While B is away a third player comes, the master leaves and passes the room on: B's resume tells it all, once, in order.</summary>
    private static void PlayersChangeWhileAway(IRoomBackend b)
    {
        var (a, bb) = b.Pair(new RoomRules(3, 5000, 1000));
        var aId = a.Session.LocalPlayer!.Id;
        b.DropLink(bb);
        Assert.True(b.WaitUntil(() => bb.Session.LinkState == SessionLinkState.Disconnected));
        b.Pass(900);
        var c = b.JoinsAny("C");
        Assert.True(a.Session.LeaveRoom());
        Assert.True(b.WaitUntil(() => c.Has<MasterSwitchedEvent>()));
        var cId = c.Session.LocalPlayer!.Id;
        var resumed = b.Core(x => x.Stats.Resumed);

        var before = bb.Events.Count;
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Has<MasterSwitchedEvent>()));
        b.Marker(c, bb, "FromC");
        Assert.Equal(
            ["joined True", $"entered {cId}", "properties !first", $"left {aId}", $"master {cId}", "call FromC"], // C fills the room: "!first" is drawn

            bb.Events.Skip(before).Select(e => e switch
            {
                RoomJoinedEvent j => "joined " + j.IsRejoin,
                PlayerEnteredEvent p => "entered " + p.Player.Id,
                PlayerLeftEvent p => "left " + p.Player.Id,
                MasterSwitchedEvent m => "master " + m.NewMaster.Id,
                CallEvent x => "call " + x.Name,
                RoomPropertiesChangedEvent p => "properties " + string.Join(",", p.Changed.Keys),
                _ => e.GetType().Name,
            }));
        Assert.Equal(resumed + 1, b.Core(x => x.Stats.Resumed));
        Assert.Equal([bb.Session.LocalPlayer!.Id, cId], bb.Session.Players.Select(p => p.Id).Order());
        Assert.False(bb.Session.IsMasterClient);
    }

    /// <summary>Both players away for longer than the empty-room time-to-live but within their seats': the room waits for them.</summary>
    private static void BothAwayKeepTheRoom(IRoomBackend b)
    {
        var (a, bb) = b.Pair(); // seats 5,000 ms, an empty room 1,000 ms
        b.DropLink(a);
        b.DropLink(bb);
        Assert.True(b.WaitUntil(() => a.Session.LinkState == SessionLinkState.Disconnected && bb.Session.LinkState == SessionLinkState.Disconnected));
        a.Call(-1, "WhileBothAway", RelayTarget.Others);
        b.Pass(2500);
        Assert.True(a.Session.Rejoin() && bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => a.Has<RoomJoinedEvent>(e => e.IsRejoin) && bb.Has<RoomJoinedEvent>(e => e.IsRejoin)), "both are back in the same room");
        b.Marker(a, bb, "Back");
        Assert.Single(bb.Calls("WhileBothAway"));
        Assert.False(a.Has<PlayerLeftEvent>() || bb.Has<PlayerLeftEvent>());
        Assert.Equal(2, a.Session.Players.Count);
        Assert.True(a.Session.IsMasterClient);
    }

    /// <summary>Room messages of every kind and target, as the game sends them; <paramref name="despawn"/> is an object the device owns.</summary>
    private static void Batch(Device d, string tag, int despawn)
    {
        d.Call(-1, tag + ".all", RelayTarget.All, 1);
        d.Call(-1, tag + ".others", RelayTarget.Others, 2);
        d.Call(-1, tag + ".allbuf", RelayTarget.AllBuffered, 3);
        d.Call(-1, tag + ".othersbuf", RelayTarget.OthersBuffered, 4);
        Assert.True(d.Session.SetRoomProperties([new(tag + ".prop", 5)]), $"{d} writes a property");
        Assert.NotEqual(0u, d.Session.Spawn(tag + ".spawn", Vec3.Zero, Vec3.Zero, 0));
        Assert.True(d.Session.Despawn(despawn), $"{d} despawns");
        Assert.True(d.Session.SetRoomVisible(true), $"{d} sets a room flag");
        d.Call(-1, tag + ".last", RelayTarget.Others, 9);
    }

    private static void AssertBatchSeen(IRoomBackend b, Device sender, Device other, string tag, int despawn)
    {
        // The markers prove the other side has everything; the sender's own echoes come on its own link,
        // which it may not have polled yet. Then each must have seen each item exactly once, in order.
        b.WaitUntil(() => BatchSeen(sender, tag, despawn).Count >= 3);
        string[] calls = ["all", "others", "allbuf", "othersbuf"];
        Assert.Equal(
            [.. calls.Select(c => $"call {tag}.{c}"), "property", "spawn", "despawn", $"call {tag}.last"],
            BatchSeen(other, tag, despawn));
        Assert.Equal(["property", "spawn", "despawn"], BatchSeen(sender, tag, despawn));
    }

    private static List<string> BatchSeen(Device d, string tag, int despawn) =>
    [
        .. d.Events.Select(e => e switch
        {
            CallEvent c when c.Name.StartsWith(tag + ".", StringComparison.Ordinal) => "call " + c.Name,
            RoomPropertiesChangedEvent p when p.Changed.ContainsKey(tag + ".prop") => "property",
            SpawnedEvent s when s.Spawn.Template == tag + ".spawn" => "spawn",
            DespawnedEvent x when x.SpawnId == despawn => "despawn",
            _ => null,
        }).OfType<string>(),
    ];
}
