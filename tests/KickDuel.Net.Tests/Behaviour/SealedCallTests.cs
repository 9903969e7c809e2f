/*
 * Checks that calls sent under a key are held back until both players have sent theirs or a
 * deadline passes, and are then released to both in one order. Two tests run on either backend and
 * cover the normal exchange, repeats, and a player who stays silent. A third runs on the hub
 * alone, where each device can be given its own latency and jitter, and steps the clock by hand
 * through many timings. Applied turns the releases into text, so that both devices can be compared
 * with one expected list.
 */
using KickDuel.Net.Hub;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using Xunit.Abstractions;

namespace KickDuel.Net.Tests.Behaviour;

/// <summary>Sealed calls and "!first" through real sessions, on the in-memory hub and on the real server.</summary>
public sealed class SealedCallTests(ITestOutputHelper output)
{
    /// <summary>
    /// Milliseconds a key is held for a missing call. The deadline test measures against it: 600 ms
    /// is still too early for a release, and a further 900 ms outlasts another full hold.
    /// </summary>
    private const double Deadline = 800;

    public static TheoryData<string> Backends() => ["hub", "loopback"];

    /// <summary>
    /// The random source is seeded, so the draws made through it repeat from run to run. Any name
    /// other than "hub" selects the loopback backend.
    /// </summary>
    private static IRoomBackend Backend(string name, int seed = 7)
    {
        var options = new RoomCoreOptions { ServerTimeOffsetMs = 1_000_000, SealDeadlineMs = Deadline, RandomBelow = new Random(seed).Next };
        return name == "hub" ? new HubBackend(seed, core: options) : new LoopbackBackend(options);
    }

    /// <summary>
    /// Ordinary calls have no key, so markers are left out of these counts.
    /// </summary>
    private static List<CallEvent> Sealed(Device d) => d.All<CallEvent>().Where(c => c.SealedKey is not null).ToList();

    /// <summary>What a device applied of the releases, in its order: "sender:name(arg)" or "player:none".</summary>
    private static List<string> Applied(Device d) => d.Events
        .Select(e => e switch
        {
            CallEvent { SealedKey: { } key } c => $"{key} {c.Sender.Id}:{c.Name}({c.Args[0]})",
            SealedCallMissedEvent m => $"{m.Key} {m.Player.Id}:none",
            _ => null,
        })
        .OfType<string>()
        .ToList();

    [Theory]
    [MemberData(nameof(Backends))]
    public void Sealed_calls_are_held_then_released_together_to_the_senders_too_and_repeats_are_refused(string backend)
    {
        using var b = Backend(backend);
        var (a, bb) = b.Pair();
        var (aId, bId) = (a.Session.LocalPlayer!.Id, bb.Session.LocalPlayer!.Id);

        Assert.True(b.WaitUntil(() => a.Session.RoomProperties.ContainsKey("!first") && bb.Session.RoomProperties.ContainsKey("!first")));
        var first = a.Session.RoomProperties["!first"].Number;
        Assert.Contains(first, new[] { aId, bId });
        Assert.Equal(first, bb.Session.RoomProperties["!first"].Number);
        Assert.True(bb.Has<RoomPropertiesChangedEvent>(e => e.SenderId == 0 && e.Changed.ContainsKey("!first")));
        Assert.False(a.Session.SetRoomProperties([new("!first", bId)]), "nobody but the server writes ! keys");
        Assert.False(a.Session.SendSealedCall(-1, "GotKickPosRPC", -1, [2]), "keys are >= 0");

        Assert.True(a.Session.SendSealedCall(-1, "GotKickPosRPC", 0, [2]));
        // The barrier and the marker together give a wrongly early release time to show: the
        // server has dealt with A's call, and B has received something sent after it.
        b.Barrier(a);
        b.Marker(a, bb, "AfterA");
        // The sender is not shown its own call early either; it gets it with the release.
        Assert.Empty(Sealed(a));
        Assert.Empty(Sealed(bb));

        Assert.True(bb.Session.SendSealedCall(-1, "GotGoalPosRPC", 0, [3]));
        Assert.True(b.WaitUntil(() => Sealed(a).Count == 2 && Sealed(bb).Count == 2));
        List<string> expected = [$"0 {aId}:GotKickPosRPC(2)", $"0 {bId}:GotGoalPosRPC(3)"];
        Assert.Equal(expected, Applied(a));
        Assert.Equal(expected, Applied(bb));

        // The results of these three sends are not asserted, since a refusal is judged by what
        // gets released. Key 0 is already done, 7 is kept for key 1 and 8 is dropped, so each
        // device's total goes from 2 to 4 and not beyond.
        a.Session.SendSealedCall(-1, "GotKickPosRPC", 0, [9]);   // released already
        a.Session.SendSealedCall(-1, "GotKickPosRPC", 1, [7]);
        a.Session.SendSealedCall(-1, "GotKickPosRPC", 1, [8]);   // a second call for the key
        // A's repeats must be handled while key 1 is still held. If B's call came first, the 8
        // would meet a released key, and the case of a second call for a waiting key would go
        // untested.
        b.Barrier(a);
        bb.Session.SendSealedCall(-1, "GotGoalPosRPC", 1, [1]);
        Assert.True(b.WaitUntil(() => Sealed(a).Count == 4 && Sealed(bb).Count == 4));
        // Markers in both directions would bring any extra release out before the final
        // comparison.
        b.Marker(a, bb, "AfterRepeats");
        b.Marker(bb, a, "AfterRepeatsToo");
        expected.AddRange([$"1 {aId}:GotKickPosRPC(7)", $"1 {bId}:GotGoalPosRPC(1)"]);
        Assert.Equal(expected, Applied(a));
        Assert.Equal(expected, Applied(bb));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_peeking_device_never_sees_the_other_call_and_meets_the_deadline(string backend)
    {
        using var b = Backend(backend);
        var (a, peeker) = b.Pair();
        var (aId, pId) = (a.Session.LocalPlayer!.Id, peeker.Session.LocalPlayer!.Id);
        Assert.True(a.Session.SendSealedCall(-1, "GotKickPosRPC", 0, [4]));

        // The peeker would answer the moment it saw the kick; what it sees is the whole batch, after the deadline.
        b.Pass(Deadline - 200);
        Assert.Empty(Applied(peeker));
        Assert.True(b.WaitUntil(() => Applied(peeker).Count > 0, 3000));
        // The silent player still takes a place in the release, as a missed entry after the call
        // that did arrive.
        List<string> expected = [$"0 {aId}:GotKickPosRPC(4)", $"0 {pId}:none"];
        Assert.Equal(expected, Applied(peeker));
        Assert.True(b.WaitUntil(() => Applied(a).Count == 2));
        Assert.Equal(expected, Applied(a));

        // The session still accepts a pick for a key that is over, but neither device may apply
        // it. The wait below lasts longer than a full deadline, in case the pick had started a new
        // hold.
        Assert.True(peeker.Session.SendSealedCall(-1, "GotGoalPosRPC", 0, [4]));
        b.Marker(peeker, a, "AfterLatePick");
        b.Pass(Deadline + 100);
        Assert.Equal(expected, Applied(a));
        Assert.Equal(expected, Applied(peeker));
    }

    /// <summary>
    /// Pairs each profile with each, itself included, giving 9 rows. Both orders are kept because A
    /// makes the room and B joins it, so the two links are not interchangeable.
    /// </summary>
    public static TheoryData<double, double, double, double> Networks()
    {
        (double Latency, double Jitter)[] profiles = [(0, 0), (50, 20), (150, 50)];
        var data = new TheoryData<double, double, double, double>();
        foreach (var x in profiles)
        {
            foreach (var y in profiles)
            {
                data.Add(x.Latency, x.Jitter, y.Latency, y.Jitter);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Networks))]
    public void Whatever_the_order_timing_and_latency_nobody_sees_the_other_call_before_sending_its_own(
        double latencyA, double jitterA, double latencyB, double jitterB)
    {
        // Each row runs 2 seeds, 2 sending orders and 3 gaps, 12 exchanges in all; the label tells
        // which of them failed.
        foreach (var seed in new[] { 3, 4 })
        {
            foreach (var aFirst in new[] { true, false })
            {
                foreach (var gap in new[] { 0.0, 40, 250 })
                {
                    var label = $"seed {seed}, {(aFirst ? "A" : "B")} first, gap {gap} ms";
                    output.WriteLine(label);
                    RunPicks(seed, new() { LatencyMs = latencyA, JitterMs = jitterA }, new() { LatencyMs = latencyB, JitterMs = jitterB }, aFirst, gap, label);
                }
            }
        }
    }

    private static void RunPicks(int seed, HubLinkOptions linkA, HubLinkOptions linkB, bool aFirst, double gap, string label)
    {
        using var b = new HubBackend(seed, core: new RoomCoreOptions { ServerTimeOffsetMs = 5000, RandomBelow = new Random(seed).Next });
        // A has to come first, as B can only join a room that exists. That also gives them the
        // player ids 1 and 2 expected at the end.
        var a = Join(b, "A", linkA, make: true);
        var bb = Join(b, "B", linkB, make: false);
        Assert.True(b.WaitUntil(() => a.Session.Players.Count == 2), label);

        var (early, late) = aFirst ? (a, bb) : (bb, a);
        var sentAt = b.Clock.NowMs;
        Send(early, 1);
        var sentLate = false;
        // Limits the loop to 10,000 ms on the hub's clock, so a release that never comes fails the
        // test instead of looping forever.
        var budget = sentAt + 10_000;
        while (Applied(a).Count < 2 || Applied(bb).Count < 2)
        {
            Assert.True(b.Clock.NowMs < budget, label + ": released");
            // Checked before each step, so a gap of 0 sends on the first pass, before the clock
            // moves. With a gap of 250 and no latency the early call has long been at the server,
            // which is when a leak to the late device would show.
            if (!sentLate && b.Clock.NowMs >= sentAt + gap)
            {
                Assert.True(Applied(late).Count == 0, $"{label}: {late} saw a sealed call before sending its own");
                Send(late, 2);
                sentLate = true;
            }

            b.Step();
        }

        Assert.Equal(Applied(a), Applied(bb));
        // The server's order is arrival order, which latency may turn around; what matters is that it is one order.
        Assert.Equal([1, 2], Sealed(a).Select(c => c.Sender.Id).Order());
        // Both players did send, so a missed entry would mean that the deadline cut off a call
        // still on its way.
        Assert.DoesNotContain(a.Events, e => e is SealedCallMissedEvent);
    }

    private static void Send(Device d, int pick) => Assert.True(d.Session.SendSealedCall(-1, "PickRPC", 0, [pick]));

    /// <summary>
    /// Takes the place of Pair because each device needs its own link options. Each wait matters: a
    /// room request needs a finished connection, and the next device needs the room to be there.
    /// </summary>
    private static Device Join(HubBackend b, string name, HubLinkOptions link, bool make)
    {
        var d = b.NewDevice(name, link);
        Assert.True(d.Session.Connect(Steps.Version, name + "_id", "uid-" + name));
        Assert.True(b.WaitUntil(() => d.Has<ConnectedEvent>()));
        Assert.True(make ? d.Session.MakeRoom("r", Steps.TwoPlayers) : d.Session.JoinAnyRoom());
        Assert.True(b.WaitUntil(() => d.Has<RoomJoinedEvent>()));
        return d;
    }
}
