/*
 * Checks the two-device test harness on the in-memory hub. The first test steps the devices
 * separately, using a small listener behaviour to see when a remote call lands; the second plays a
 * whole match on the fast hub and compares what both sides recorded. Devices move only when the
 * pair steps them, so frame counts and clock values can be checked exactly.
 */
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Testing;
using KickDuel.Game.Tests.Support;
using KickDuel.Net.Hub;
using KickDuel.Net.Session.Events;

namespace KickDuel.Game.Tests.Testing;

/// <summary>The harness itself: one device stepped alone, the call record, the fast hub's options.</summary>
public sealed class DevicePairTests
{
    [Fact]
    public void A_device_stepped_alone_runs_while_the_other_stalls_and_hears_the_call_once_it_runs_again()
    {
        using var pair = DevicePair.OnHub();
        var a = pair.A.Run(Listener);
        var b = pair.B.Run(Listener);
        pair.ConnectAndMeet();

        // Meeting in the room already used some frames, so the checks below count from here.
        var frames = (A: pair.A.Device.Time.FrameCount, B: pair.B.Device.Time.FrameCount);
        var now = pair.Clock.Now;
        pair.A.Run(() => a.View.CallRemote(nameof(Heard.PingRPC), CallTarget.Others, 7));
        pair.StepFor(1, pair.A);
        // One second is 64 frames here; B's count must stay put although the clock both devices
        // share moves on.
        Assert.Equal((frames.A + 64, frames.B), (pair.A.Device.Time.FrameCount, pair.B.Device.Time.FrameCount));
        Assert.Equal(now + 1, pair.Clock.Now, 9);
        Assert.Empty(b.Heard.Values);
        Assert.Empty(pair.B.Calls.Delivered);

        Assert.True(pair.StepUntil(() => b.Heard.Values.Count == 1, 1, pair.B), "B hears the call once it runs");
        // Waiting on B alone must not have advanced A, so its count is still the one from before.
        Assert.Equal(frames.A + 64, pair.A.Device.Time.FrameCount);

        // What A sent and what the room delivered to B are the same call, from A's player.
        var sent = Assert.Single(pair.A.Calls.Sent);
        var delivered = Assert.IsType<CallEvent>(Assert.Single(pair.B.Calls.Delivered));
        Assert.Equal((nameof(Heard.PingRPC), 7, "alice"), (sent.Name, sent.Args[0].AsInt, sent.Sender.NickName));
        Assert.Equal((sent.Name, sent.Args[0].AsInt, "alice"), (delivered.Name, delivered.Args[0].AsInt, delivered.Sender.NickName));
        Assert.Empty(pair.A.Calls.Delivered);
        Assert.Empty(pair.B.Calls.Sent);
        Assert.Empty(a.Heard.Values);
    }

    [Fact]
    public void The_fast_hub_takes_the_link_and_the_tag_of_the_normal_one_and_its_match_agrees_on_both()
    {
        using var pair = MatchPair.FastOnHub(PlatformFixture.BaseUrl, seed: 3, link: new HubLinkOptions { LatencyMs = 40, JitterMs = 5, LossRate = 0.02 }, tag: "fast");
        Assert.Equal(["fastA", "fastB"], pair.Devices.Select(d => d.Name));
        Assert.Equal(MatchPair.FAST_FRAME, pair.FrameSeconds);

        pair.MeetInRoom();
        // 40 ms each way makes 80 ms, and up to 5 ms of jitter on each leg gives the range of 70
        // to 90.
        Assert.InRange(pair.A.Run(() => MultiplayerService.RoundTripMs), 70, 90);
        pair.BothReady();
        // A fixed seed and one generator for both players give the same sequence of picks on each
        // run.
        var picks = new Random(3);
        pair.PlayMatch((_, _) => picks.Next(3));
        Assert.True(MatchSimulation.Agree(pair.MatchOutcome(pair.A, pair.B), pair.MatchOutcome(pair.B, pair.A)));

        // Every round both devices got both picks, in the order of the rounds.
        foreach (var device in pair.Devices)
        {
            var released = device.Calls.ReleasedPicks;
            // Two picks a round, so 5 recorded rounds need 10 released picks.
            Assert.Equal(2 * device.Recorder.Rounds.Count, released.Count);
            // Compared with its own sorted copy: rounds 1, 1, 2, 2 pass, while 1, 2, 1 would fail.
            Assert.Equal([.. released.Select(p => p.Round).Order()], released.Select(p => p.Round));
        }
    }

    private static (NetView View, Heard Heard) Listener()
    {
        var obj = new SceneObject("listener");
        var view = obj.AddBehaviour<NetView>();
        // Both devices give their view the same id, so that A's call reaches the matching view on
        // B.
        view.SceneViewId = 1;
        return (view, obj.AddBehaviour<Heard>());
    }

    private sealed class Heard : Behaviour
    {
        public List<int> Values { get; } = [];

        [RemoteCall]
        public void PingRPC(int value) => Values.Add(value);
    }
}
