/*
 * Checks that a device which loses its link and rejoins carries on with the state it had. Both
 * devices set up a manager object and the ball template, then meet; A spawns a ball and makes a
 * buffered call. B's link is then cut, and after its rejoin the test compares B's objects and call
 * count with those from before. A's log and player list show whether the drop looked like a
 * departure to the other side.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Framework.Multiplayer;

public sealed class RejoinTests
{
    [Fact]
    public void A_rejoin_after_a_drop_keeps_the_objects_and_runs_no_buffered_call_twice()
    {
        var pair = DevicePair.OnHub();
        Counter onB = null!;
        Watcher watchA = null!, watchB = null!;
        // A's Counter is discarded here and looked up in the world later; only B's is needed for
        // counting.
        pair.A.Run(() => (_, watchA) = Manager());
        pair.B.Run(() => (onB, watchB) = Manager());
        pair.A.Run(Register);
        pair.B.Run(Register);
        pair.ConnectAndMeet();

        pair.A.Run(() =>
        {
            MultiplayerService.SpawnNetworked("ball", new Vector3(0, 1, 0), 0);
            // A buffered call is kept for players who join later, so a rejoin could deliver it to
            // B a second time.
            pair.A.Device.World.FindFirst<Counter>()!.Object.GetBehaviour<NetView>()!.CallRemote("MarkRPC", CallTarget.AllBuffered, 5);
        });
        Assert.True(pair.StepUntil(() => onB.Marks.Count == 1 && Balls(pair.B) == 1, 5));
        // The reference is kept to tell a surviving ball from one destroyed and spawned again,
        // which a count alone could not.
        var ballBefore = pair.B.Run(() => pair.B.Device.World.FindObject("ball"));

        pair.CutLink(pair.B);
        // Rejoin is only tried once B itself has noticed the loss.
        Assert.True(pair.StepUntil(() => watchB.Events.Contains("disconnected"), budgetSeconds: 10));
        pair.B.Run(() => Assert.True(MultiplayerService.Rejoin()));
        Assert.True(pair.StepUntil(() => watchB.Events.Contains("joined:True"), budgetSeconds: 10));
        // Repeated calls or spawns might arrive after the join event, so thirty frames pass before
        // anything is counted.
        pair.Step(30);

        Assert.Equal([5], onB.Marks);
        Assert.Equal(1, Balls(pair.B));
        Assert.Same(ballBefore, pair.B.Run(() => pair.B.Device.World.FindObject("ball")));
        // A must not see bob leave: his place is held while he is away, and the list still has two
        // players.
        Assert.DoesNotContain(watchA.Events, e => e.StartsWith("left", StringComparison.Ordinal));
        Assert.Equal(2, pair.A.Run(() => MultiplayerService.GetPlayerList().Length));
    }

    private static int Balls(MatchDevice host) => host.Run(() =>
    {
        var views = new List<NetView>();
        host.Device.World.FindAll(views);
        // The manager's view has a scene id and no spawn id, so the filter leaves only objects
        // that were spawned over the network.
        return views.Count(v => v.SpawnId != 0);
    });

    private static void Register() => MultiplayerClient.Current.RegisterTemplate("ball", () =>
    {
        var obj = new SceneObject("ball");
        obj.AddBehaviour<NetView>();
        return obj;
    });

    private static (Counter, Watcher) Manager()
    {
        var obj = new SceneObject("manager");
        obj.AddBehaviour<NetView>().SceneViewId = 1;
        return (obj.AddBehaviour<Counter>(), obj.AddBehaviour<Watcher>());
    }

    private sealed class Counter : Behaviour
    {
        public List<int> Marks { get; } = [];

        [RemoteCall]
        private void MarkRPC(int value) => Marks.Add(value);
    }

    private sealed class Watcher : NetEventReceiver
    {
        public List<string> Events { get; } = [];

        public override void OnDisconnected() => Events.Add("disconnected");

        public override void OnRoomJoined(bool isRejoin) => Events.Add($"joined:{isRejoin}");

        public override void OnPlayerLeft(NetPlayer player) => Events.Add($"left:{player.NickName}");
    }
}
