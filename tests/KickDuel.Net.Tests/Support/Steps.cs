using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;

namespace KickDuel.Net.Tests.Support;

/// <summary>Named steps of the behaviour table, as a player's device would take them.</summary>
public static class Steps
{
    public const string Version = RoomCoreOptions.DefaultGameVersion;

    public static readonly RoomRules TwoPlayers = new(2, 5000, 1000);

    private const double SlowStepBudgetMs = 10_000;

    public static Device Connected(this IRoomBackend b, string name)
    {
        var d = b.NewDevice(name);
        Assert.True(d.Session.Connect(Version, name + "_id", "uid-" + name));
        // A connect is the first step of every scenario; on a machine busy with the other test projects the
        // handshake alone has taken over the usual budget.
        Assert.True(b.WaitUntil(() => d.Has<ConnectedEvent>(), SlowStepBudgetMs), $"{name} connects");
        return d;
    }

    public static Device MakesRoom(this IRoomBackend b, string name, string room, RoomRules? rules = null)
    {
        var d = b.Connected(name);
        Assert.True(d.Session.MakeRoom(room, rules ?? TwoPlayers));
        Assert.True(b.WaitUntil(() => d.Has<RoomJoinedEvent>()), $"{name} makes {room}");
        return d;
    }

    public static Device JoinsAny(this IRoomBackend b, string name)
    {
        var d = b.Connected(name);
        Assert.True(d.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => d.Has<RoomJoinedEvent>()), $"{name} joins a room");
        return d;
    }

    /// <summary>A master in a room and a second player who joined it.</summary>
    public static (Device A, Device B) Pair(this IRoomBackend b, RoomRules? rules = null)
    {
        var a = b.MakesRoom("A", "room-1", rules);
        var bb = b.JoinsAny("B");
        Assert.True(b.WaitUntil(() => a.Has<PlayerEnteredEvent>()), "A sees B enter");
        return (a, bb);
    }

    public static int Spawned(this IRoomBackend b, Device owner, string template, params Device[] watchers)
    {
        var request = owner.Session.Spawn(template, new Vec3(1, 2, 0), Vec3.Zero, 0);
        Assert.NotEqual(0u, request);
        Assert.True(b.WaitUntil(() => owner.Has<SpawnedEvent>(e => e.Spawn.RequestId == request)), "owner sees its spawn");
        var id = owner.All<SpawnedEvent>().Single(e => e.Spawn.RequestId == request).Spawn.SpawnId;
        Assert.True(b.WaitUntil(() => watchers.All(w => w.Has<SpawnedEvent>(e => e.Spawn.SpawnId == id))), "everyone sees the spawn");
        return id;
    }

    /// <summary>
    /// Waits until the server has handled everything this device sent so far: a property write comes
    /// back to its writer on the same ordered stream, after everything before it.
    /// </summary>
    public static void Barrier(this IRoomBackend b, Device d)
    {
        var before = Barriers(d);
        Assert.True(d.Session.SetRoomProperties([new("barrier", before)]));
        Assert.True(b.WaitUntil(() => Barriers(d) > before), $"{d} barrier");
    }

    private static int Barriers(Device d) => d.All<RoomPropertiesChangedEvent>().Count(e => e.Changed.ContainsKey("barrier"));

    /// <summary>Waits until <paramref name="to"/> got a marker call sent by <paramref name="from"/> now, so everything sent before it has arrived.</summary>
    public static void Marker(this IRoomBackend b, Device from, Device to, string name)
    {
        from.Call(-9, name, RelayTarget.Others);
        // After a cut the marker rides behind the rejoin's resend, which a loaded machine has taken over 3 s to finish.
        Assert.True(b.WaitUntil(() => to.Calls(name).Count == 1, SlowStepBudgetMs), $"{to} gets {name}");
    }

    public static void Call(this Device d, int view, string name, RelayTarget target, params CallArg[] args) =>
        Assert.True(d.Session.SendCall(view, name, target, args, out _), $"{d} sends {name}");
}
