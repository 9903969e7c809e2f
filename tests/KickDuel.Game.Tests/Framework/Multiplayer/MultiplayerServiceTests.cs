/*
 * Checks the multiplayer service end to end between two devices on a hub: room events, remote
 * calls and spawned objects. Each test sets up receivers or handlers on both devices before
 * ConnectAndMeet, so that nothing sent during the meeting is missed. It then acts on one device
 * and steps until the effect shows on the other. The nested behaviours write what reaches them
 * into lists, which the tests compare by content and order.
 */
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Testing;

namespace KickDuel.Game.Tests.Framework.Multiplayer;

public sealed class MultiplayerServiceTests
{
    [Fact]
    public void Room_events_reach_every_receiver_and_properties_reach_the_writer_too()
    {
        var pair = DevicePair.OnHub();
        var a = pair.A.Run(() => new SceneObject("events").AddBehaviour<Recorder>());
        var b = pair.B.Run(() => new SceneObject("events").AddBehaviour<Recorder>());
        pair.ConnectAndMeet();
        // A expects four events because it also sees bob enter; B joins a room where alice already
        // is and gets no such event, hence three.
        Assert.True(pair.StepUntil(() => a.Events.Count == 4 && b.Events.Count == 3, 5), "the full room's drawn first player reaches both");
        // The drawn player can differ, so the test takes the text B received and requires the same
        // text on A.
        var first = Assert.Single(b.Events, e => e.StartsWith("props:!first=", StringComparison.Ordinal));
        Assert.Equal(["connected", "joined:False", "entered:bob", first], a.Events);
        Assert.Equal(["connected", "joined:False", first], b.Events);

        // One call sets two keys, and they must arrive as one change, not as two events.
        pair.A.Run(() => MultiplayerService.SetRoomProperties(new Dictionary<string, object> { ["#rt"] = 1234, ["#id"] = "m1" }));
        Assert.True(pair.StepUntil(() => b.Events.Contains("props:#id=m1,#rt=1234"), 5));
        // The writer gets the change event for its own properties too.
        Assert.Contains("props:#id=m1,#rt=1234", a.Events);
        Assert.Equal(1234, pair.B.Run(() => MultiplayerService.GetRoomProperties()["#rt"]));
    }

    [Fact]
    public void Calls_run_handlers_by_name_and_arguments_with_the_stamped_sender()
    {
        var pair = DevicePair.OnHub();
        var a = pair.A.Run(() => ScreenObject());
        var b = pair.B.Run(() => ScreenObject());
        pair.ConnectAndMeet();

        pair.A.Run(() => a.View.CallRemote("GotKickPosRPC", CallTarget.All, 2));
        Assert.Equal(["kick 2 from alice"], a.Handler.Calls); // the caller's own copy runs at once
        Assert.True(pair.StepUntil(() => b.Handler.Calls.Count == 1, 5));
        // The sender's name comes from the call's info, not from an argument, so B can report
        // alice although only the 2 was passed.
        Assert.Equal("kick 2 from alice", b.Handler.Calls[0]);

        // One name, other arguments: the other class's handler; wrong kinds and unknown names are dropped.
        pair.B.Run(() =>
        {
            // Text and float match AskHandler's overload, so this call lands in a.Other and not in
            // a.Handler, which has a method of the same name taking a bool.
            b.View.CallRemote("AskOpponentRPC", CallTarget.Others, "hi", 1.5f);
            // The name exists but its parameter is an int, so the text finds no handler and
            // nothing is added.
            b.View.CallRemote("GotKickPosRPC", CallTarget.Others, "not an int");
            b.View.CallRemote("NoSuchRPC", CallTarget.Others);
            // The valid bool call goes last: once its line shows up on A, the two bad calls before
            // it have had their turn.
            b.View.CallRemote("AskOpponentRPC", CallTarget.Others, true);
        });
        Assert.True(pair.StepUntil(() => a.Handler.Calls.Count == 2, 5));
        // A few extra frames give a call that should have been dropped the chance to show up
        // before the lists are compared.
        pair.Step(5);
        Assert.Equal(["ask hi 1.5"], a.Other.Calls);
        Assert.Equal(["kick 2 from alice", "ask flag True"], a.Handler.Calls);
    }

    [Fact]
    public void Spawned_objects_appear_everywhere_owned_by_the_spawner_and_stream_their_state()
    {
        var pair = DevicePair.OnHub();
        // Each device builds its own copy of the object from the template, so both must know the
        // name "ball" before the spawn.
        pair.A.Run(Register);
        pair.B.Run(Register);
        pair.ConnectAndMeet();
        pair.B.Run(() => MultiplayerService.SpawnNetworked("ball", new Vector3(1, 2, 0), 0));
        Assert.True(pair.StepUntil(() => Find(pair.A) is not null && Find(pair.B) is not null, 5));
        var onA = Find(pair.A)!;
        var onB = Find(pair.B)!;
        // A holds a copy of B's object, but ownership stays with B, which spawned it.
        Assert.False(pair.A.Run(() => onA.Object.GetBehaviour<NetView>()!.IsOwnedLocally));
        Assert.True(pair.B.Run(() => onB.Object.GetBehaviour<NetView>()!.IsOwnedLocally));
        Assert.Equal(new Vector3(1, 2, 0), onA.Object.Position);

        // The owner's value changes locally only; it reaches A's copy through OnSerializeState.
        onB.Value = 42;
        Assert.True(pair.StepUntil(() => onA.Value == 42, 5));

        pair.B.Run(() => MultiplayerService.DespawnNetworked(onB.Object));
        // The spawner's despawn must remove the copy on both devices, not just its own.
        Assert.True(pair.StepUntil(() => !onA.IsAlive && !onB.IsAlive, 5));
    }

    private static void Register() => MultiplayerClient.Current.RegisterTemplate("ball", () =>
    {
        var obj = new SceneObject("ball");
        obj.AddBehaviour<NetView>();
        obj.AddBehaviour<Streamed>();
        return obj;
    });

    private static Streamed? Find(MatchDevice host) => host.Run(() => host.Device.World.FindFirst<Streamed>());

    /// <summary>
    /// Both devices give their view the scene id 1, which is how a call made on one device's view
    /// finds its counterpart on the other. The two handlers sit on the same object, so one call
    /// name can be matched against both.
    /// </summary>
    private static (NetView View, KickHandler Handler, AskHandler Other) ScreenObject()
    {
        var obj = new SceneObject("manager");
        var view = obj.AddBehaviour<NetView>();
        view.SceneViewId = 1;
        return (view, obj.AddBehaviour<KickHandler>(), obj.AddBehaviour<AskHandler>());
    }

    private sealed class Recorder : NetEventReceiver
    {
        public List<string> Events { get; } = [];

        public override void OnServiceConnected() => Events.Add("connected");

        public override void OnRoomJoined(bool isRejoin) => Events.Add($"joined:{isRejoin}");

        public override void OnPlayerEntered(NetPlayer player) => Events.Add($"entered:{player.NickName}");

        /// <summary>
        /// Keys are sorted ordinally to make the text independent of dictionary order: #rt=1234 and
        /// #id=m1 are written as "props:#id=m1,#rt=1234".
        /// </summary>
        public override void OnRoomPropertiesChanged(IReadOnlyDictionary<string, object> changed) =>
            Events.Add("props:" + string.Join(",", changed.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}")));
    }

    private sealed class KickHandler : Behaviour
    {
        public List<string> Calls { get; } = [];

        [RemoteCall]
        private void GotKickPosRPC(int pos, CallInfo info) => Calls.Add($"kick {pos} from {info.Sender.NickName}");

        [RemoteCall]
        private void AskOpponentRPC(bool flag) => Calls.Add($"ask flag {flag}");

        /// <summary>
        /// It matches the called name and its empty argument list but lacks the RemoteCall mark, so
        /// a line from it would show that unmarked methods can be reached remotely.
        /// </summary>
        private void NoSuchRPC() => Calls.Add("unmarked method ran");
    }

    private sealed class AskHandler : Behaviour
    {
        public List<string> Calls { get; } = [];

        [RemoteCall]
        private void AskOpponentRPC(string text, float value) => Calls.Add(FormattableString.Invariant($"ask {text} {value}"));
    }

    private sealed class Streamed : Behaviour, IStateStreamHandler
    {
        public int Value { get; set; }

        /// <summary>
        /// One method serves both directions: the owner's side writes and the other side reads, so
        /// reads must follow the writes in type and order.
        /// </summary>
        public void OnSerializeState(StateStream stream, CallInfo info)
        {
            if (stream.IsSending)
            {
                stream.Write(Value);
            }
            else
            {
                Value = stream.ReadInt();
            }
        }
    }
}
