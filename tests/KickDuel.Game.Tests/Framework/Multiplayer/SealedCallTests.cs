/*
 * Checks sealed calls, which are held back until every player has sent one for the same key or a
 * deadline passes, and are then run on both devices in the same order. The first test covers a
 * complete key and then one where bob sends nothing; the second covers a call made outside a room.
 * The Picks behaviour writes both released calls and missed ones to one list, so their relative
 * order can be compared.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Testing;
using KickDuel.Net.Rooms;

namespace KickDuel.Game.Tests.Framework.Multiplayer;

public sealed class SealedCallTests
{
    /// <summary>
    /// In milliseconds; the wait below turns it into seconds and adds two: 2000 / 1000 + 2 = 4.
    /// </summary>
    private const double DeadlineMs = 2000;

    [Fact]
    public void Released_calls_run_the_handlers_on_both_devices_in_one_order_and_a_missing_one_reaches_the_no_call_handler()
    {
        var pair = DevicePair.OnHub(hub: new HubOptions { Core = new RoomCoreOptions { SealDeadlineMs = DeadlineMs } });
        var a = pair.A.Run(Manager);
        var b = pair.B.Run(Manager);
        pair.ConnectAndMeet();

        pair.A.Run(() => a.View.CallSealed("PickRPC", 0, 2));
        pair.Step(20);
        Assert.Empty(a.Picks.Lines);   // the sender does not run its own call before the release
        Assert.Empty(b.Picks.Lines);

        // Bob's call completes key 0, so the release follows without waiting for the deadline.
        pair.B.Run(() => b.View.CallSealed("PickRPC", 0, 4));
        Assert.True(pair.StepUntil(() => a.Picks.Lines.Count == 2 && b.Picks.Lines.Count == 2, 5));
        Assert.Equal(["pick 2 from alice", "pick 4 from bob"], a.Picks.Lines);
        // Equal lists on both devices are the point: a sender's own pick gets no head start.
        Assert.Equal(a.Picks.Lines, b.Picks.Lines);

        // Bob stalls: at the deadline both devices run alice's pick, then hear that bob sent none.
        pair.A.Run(() => a.View.CallSealed("PickRPC", 1, 3));
        Assert.True(pair.StepUntil(() => b.Picks.Lines.Count == 4, budgetSeconds: DeadlineMs / 1000 + 2));
        // Key 1 adds two lines, the pick that did arrive and then the missed-call notice for bob.
        List<string> expected = ["pick 2 from alice", "pick 4 from bob", "pick 3 from alice", "key 1: none from bob"];
        Assert.Equal(expected, b.Picks.Lines);
        Assert.True(pair.StepUntil(() => a.Picks.Lines.Count == 4, 5));
        Assert.Equal(expected, a.Picks.Lines);
    }

    [Fact]
    public void Outside_a_room_a_sealed_call_is_the_whole_release_and_runs_at_once()
    {
        // The pair is never connected, so there is no other player to wait for.
        var pair = DevicePair.OnHub();
        var a = pair.A.Run(Manager);
        pair.A.Run(() =>
        {
            MultiplayerService.SetLocalNickName("solo");
            a.View.CallSealed("PickRPC", 0, 5);
        });
        Assert.Equal(["pick 5 from solo"], a.Picks.Lines);
    }

    private static (NetView View, Picks Picks) Manager()
    {
        var obj = new SceneObject("manager");
        var view = obj.AddBehaviour<NetView>();
        view.SceneViewId = 1;
        return (view, obj.AddBehaviour<Picks>());
    }

    /// <summary>
    /// The key passed to CallSealed is not handed to PickRPC, which sees only the spot;
    /// OnSealedCallMissed gets the key instead.
    /// </summary>
    private sealed class Picks : Behaviour, ISealedCallHandler
    {
        public List<string> Lines { get; } = [];

        public void OnSealedCallMissed(int key, NetPlayer player) => Lines.Add($"key {key}: none from {player.NickName}");

        [RemoteCall]
        private void PickRPC(int spot, CallInfo info) => Lines.Add($"pick {spot} from {info.Sender.NickName}");
    }
}
