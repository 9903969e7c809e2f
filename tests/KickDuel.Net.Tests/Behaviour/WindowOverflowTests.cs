using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Behaviour;

/// <summary>A gap the seat's replay window cannot cover falls back to the whole room, and the stream goes on from there.</summary>
public sealed class WindowOverflowTests
{
    [Theory]
    [InlineData("hub")]
    [InlineData("loopback")]
    public void An_overflowed_window_gets_the_whole_room_and_the_next_drop_resumes_again(string backend)
    {
        var core = new RoomCoreOptions { SeatWindowBytes = 600 };
        using IRoomBackend b = backend == "hub" ? new HubBackend(core: core) : new LoopbackBackend(core);
        var (a, bb) = b.Pair();
        var ball = b.Spawned(a, "Ball", bb);
        AwayFromTheRoom(b, bb);
        for (var i = 0; i < 40; i++)
        {
            a.Call(-1, "Plain", RelayTarget.Others, i); // about 20 bytes each: well over the window
        }

        a.Call(ball, "Kept", RelayTarget.AllBuffered, 1);
        var flag = b.Spawned(a, "Flag");
        Assert.True(a.Session.SetRoomProperties([new("#rt", 5)]));
        b.Barrier(a);
        Assert.True(b.Core(c => c.Stats.WindowEvicted) > 0);

        var before = bb.Events.Count;
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Calls("Kept").Count == 1), "the buffered call comes with the room");
        b.Marker(a, bb, "After");
        var after = bb.Events.Skip(before).ToList();
        Assert.True(Assert.Single(after.OfType<RoomJoinedEvent>()).IsRejoin);
        Assert.Equal(1, b.Core(c => c.Stats.SnapshotRejoins));
        Assert.Equal(0, b.Core(c => c.Stats.Resumed));
        Assert.Equal([flag], after.OfType<SpawnedEvent>().Select(s => s.Spawn.SpawnId));
        Assert.Equal(["Kept", "After"], after.OfType<CallEvent>().Select(c => c.Name)); // plain calls go with the window, as before it
        Assert.Equal(5, bb.Session.RoomProperties["#rt"].Number);

        AwayFromTheRoom(b, bb);
        a.Call(-1, "Second", RelayTarget.Others);
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Calls("Second").Count == 1));
        b.Marker(a, bb, "AfterSecond");
        Assert.Equal(1, b.Core(c => c.Stats.Resumed));
        Assert.Single(bb.Calls("Second"));
        Assert.False(a.Has<PlayerLeftEvent>());
    }

    /// <summary>B's link is gone and the server has noticed: the seat is away.</summary>
    private static void AwayFromTheRoom(IRoomBackend b, Device d)
    {
        b.DropLink(d);
        Assert.True(b.WaitUntil(() => d.Session.LinkState == SessionLinkState.Disconnected));
        b.Pass(900);
    }
}
