/*
 * Checks what a room passes on, to whom and in what order: property writes, calls, buffered
 * replay, spawns and state streams. Scenarios act through one device's session and read the events
 * recorded on the devices. To show that something did not arrive, they send a later message along
 * the same route and wait for that one; since order is kept, the unwanted message would have come
 * first. Dropping such a closing message would let an absence check pass merely because it ran too
 * early.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

public static partial class RoomScenarios
{
    private static void Properties(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        Assert.True(a.Session.SetRoomProperties([new("#rt", 123), new("#id", "match-9")]));
        // The writer waits as well, because its own write comes back to it as an event.
        Assert.True(b.WaitUntil(() => Writes(a).Count == 1 && Writes(bb).Count == 1));
        var seen = Assert.Single(Writes(bb));
        Assert.Equal(123, seen.Changed["#rt"].Number);
        Assert.Equal(a.Session.LocalPlayer!.Id, seen.SenderId);
        Assert.Equal("match-9", a.Session.RoomProperties["#id"].Text);

        // The refused write must add nothing: the two writes awaited below are A's first batch and
        // B's "score".
        Assert.False(bb.Session.SetRoomProperties([new("#rt", 1)]), "only the master writes # keys");
        Assert.True(bb.Session.SetRoomProperties([new("score", 2)]));
        Assert.True(b.WaitUntil(() => Writes(a).Count == 2 && Writes(bb).Count == 2));
        Assert.Equal(2, a.Session.RoomProperties["score"].Number);
        Assert.Equal(123, bb.Session.RoomProperties["#rt"].Number);
    }

    private static void CallOrderAndTargets(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        for (var i = 0; i < 50; i++)
        {
            a.Call(-1, "Seq", RelayTarget.Others, i);
        }

        // With target All the sender gets its own call through the out parameter, not as an event,
        // which is why A's list of call events must still be empty at the end.
        Assert.True(a.Session.SendCall(-1, "ReadyRPC", RelayTarget.All, [], out var local));
        Assert.NotNull(local);
        Assert.Equal(a.Session.LocalPlayer!.Id, local.Sender.Id);
        // Nothing has been spawned in this scenario, so 999 names no object and B must not report
        // the call. "Last" follows it, so its arrival makes the absence of "Ghost" conclusive.
        a.Call(999, "Ghost", RelayTarget.Others);
        a.Call(-1, "Last", RelayTarget.Others, "end", 1.5f, new Vec3(1, 2, 3), true);
        Assert.True(b.WaitUntil(() => bb.Calls("Last").Count == 1));

        Assert.Equal(Enumerable.Range(0, 50), bb.Calls("Seq").Select(c => c.Args[0].AsInt));
        var ready = Assert.Single(bb.Calls("ReadyRPC"));
        Assert.Equal(a.Session.LocalPlayer.Id, ready.Sender.Id);
        // Unchecked subtraction keeps the difference small even if the clock value wraps between
        // sending and reading.
        Assert.True(Math.Abs(unchecked(bb.Session.GetServerTime() - ready.SentTime)) < 1000, "sent time is on the server clock");
        Assert.Empty(bb.Calls("Ghost"));
        Assert.Equal(["end", 1.5f, new Vec3(1, 2, 3), true], bb.Calls("Last")[0].Args.Select(x => x.Value));
        Assert.Empty(a.All<CallEvent>());
    }

    private static void LateJoinerReplay(IRoomBackend b)
    {
        var a = b.MakesRoom("A", "room-1");
        var player = b.Spawned(a, "TestPlayer");
        a.Call(player, "First", RelayTarget.AllBuffered, 1);
        a.Call(-2, "Second", RelayTarget.OthersBuffered, 2);
        a.Call(-2, "NotKept", RelayTarget.Others, 3);
        // Without this the late player could be seated before the server had handled A's calls,
        // and "NotKept" might reach it as live traffic.
        b.Barrier(a);

        var late = b.JoinsAny("B");
        Assert.True(b.WaitUntil(() => late.Calls("Second").Count == 1));
        var order = late.Events.Where(e => e is RoomJoinedEvent or SpawnedEvent or CallEvent).Select(Describe).ToList();
        // The spawn has to come before "First", because that call is addressed to the spawned
        // object.
        Assert.Equal(["joined", "spawn TestPlayer", "call First", "call Second"], order);
        Assert.False(late.All<SpawnedEvent>().Single().Spawn.IsMine);
        Assert.Empty(late.Calls("NotKept"));
    }

    private static void SpawnsAndDespawns(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        var mine = b.Spawned(a, "Ball", bb);
        var other = b.Spawned(bb, "Zombie", a);
        Assert.True(a.All<SpawnedEvent>().Single(e => e.Spawn.SpawnId == mine).Spawn.IsMine);
        Assert.Equal(new Vec3(1, 2, 0), bb.All<SpawnedEvent>().Single(e => e.Spawn.SpawnId == mine).Spawn.Position);

        // The session accepts the request because B knows the object, but acceptance is not
        // permission: A must see no despawn by the time the marker arrives.
        Assert.True(bb.Session.Despawn(mine), "held, so sent");
        b.Marker(bb, a, "AfterDespawn");
        Assert.False(a.Has<DespawnedEvent>(), "only the owner or the master may despawn");

        Assert.True(a.Session.Despawn(other), "the master may despawn anything");
        Assert.True(b.WaitUntil(() => bb.Has<DespawnedEvent>(e => e.SpawnId == other) && a.Has<DespawnedEvent>(e => e.SpawnId == other)));
        Assert.False(a.Session.Despawn(other), "a repeated despawn does nothing");

        // A still owns "Ball" at this point, since B's attempt to remove it had no effect, so A's
        // departure is what removes it on B.
        Assert.True(a.Session.LeaveRoom());
        Assert.True(b.WaitUntil(() => bb.Has<DespawnedEvent>(e => e.SpawnId == mine)), "objects of a leaver go with it");
    }

    private static void StateStreams(IRoomBackend b)
    {
        var (a, bb) = b.Pair();
        var view = b.Spawned(a, "Player", bb);
        for (var i = 1; i <= 5; i++)
        {
            Assert.True(a.Session.SendState(view, [new Vec3(i, 0, 0), (float)i, i % 2 == 0]));
        }

        // Waits for the value 5 and not for five events: the checks below tolerate missing earlier
        // states, but not states that arrive out of order.
        Assert.True(b.WaitUntil(() => bb.All<StateEvent>().Any(s => s.Values[1].AsFloat == 5f)));
        var last = bb.All<StateEvent>().Last();
        Assert.Equal(view, last.ViewId);
        Assert.Equal(a.Session.LocalPlayer!.Id, last.Sender.Id);
        Assert.Equal(new Vec3(5, 0, 0), last.Values[0].AsVector);
        var xs = bb.All<StateEvent>().Select(s => s.Values[1].AsFloat).ToList();
        Assert.Equal(xs.Order(), xs);

        Assert.False(a.Session.SendState(view, [float.NaN]), "non-finite floats are not sent");
        // B does not own this view, yet its session reports the state as sent. The refusal shows
        // only in A receiving no StateEvent, neither for this view nor for -1 further down.
        Assert.True(bb.Session.SendState(view, [1f]));
        Assert.True(a.Session.SendState(-1, [7f]), "the master streams the screen's objects");
        Assert.True(b.WaitUntil(() => bb.Has<StateEvent>(s => s.ViewId == -1)));
        Assert.True(bb.Session.SendState(-1, [8f]), "sent, but B is not the master");
        b.Marker(bb, a, "AfterStates");
        Assert.False(a.Has<StateEvent>(), "a non-owner's stream is dropped");
    }

    /// <summary>Property changes players wrote, not the server's own ("!first" when the room fills).</summary>
    private static List<RoomPropertiesChangedEvent> Writes(Device d) => d.All<RoomPropertiesChangedEvent>().Where(e => e.SenderId != 0).ToList();

    /// <summary>
    /// Shortens events to text so that a mixed sequence can be compared in one assertion; a kind
    /// without its own arm would appear under its type name.
    /// </summary>
    private static string Describe(SessionEvent e) => e switch
    {
        RoomJoinedEvent => "joined",
        SpawnedEvent s => "spawn " + s.Spawn.Template,
        CallEvent c => "call " + c.Name,
        _ => e.GetType().Name,
    };
}
