/*
 * Throws 150,000 seeded hostile packets per run straight at the room core through CoreRig, with up
 * to twelve connections alive at once. PacketMutator makes the packets, the loop picks who sends
 * them and on which channel, and the rig's clock moves only when the loop moves it. There is no
 * assertion for "does not throw": an exception out of any core call simply fails the test. The
 * counters checked at the end show that the traffic got past the first checks.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;
using Xunit.Abstractions;

namespace KickDuel.Net.Tests.Hostile;

public sealed class CoreFuzzTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Hostile_traffic_never_makes_the_core_throw_or_emit_a_malformed_packet(int seed)
    {
        output.WriteLine($"seed {seed}");
        // Every room refereed, with a short seal deadline, so the referee and deadline paths meet the hostile traffic too.
        var rig = new CoreRig(new RoomCoreOptions
        {
            ServerTimeOffsetMs = 0,
            MessagesPerSecond = 1e9,
            BytesPerSecond = 1e12,
            SealDeadlineMs = 300,
            ResultSink = new RecordingSink(),
            Referees = new Dictionary<string, Func<IRefereeContext, IRoomReferee>> { [Steps.Version] = ctx => new TestReferee(ctx) },
        });
        var mutator = new PacketMutator(seed);
        var hello = MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, Steps.Version, "f", "f", null));
        var live = new HashSet<int>();
        var nextId = 100;
        for (var i = 0; i < 150_000; i++)
        {
            // Refills one connection per pass. An id is never reused, so each newcomer starts with
            // no sent number. Three possible room names for twelve connections make them share
            // rooms, so that traffic has someone to reach.
            if (live.Count < 12)
            {
                var id = nextId++;
                rig.Core.Connected(id);
                rig.Core.Receive(id, hello, PacketChannel.Ordered);
                rig.Core.Receive(id, MessageCodec.Encode(new MakeRoomMessage("r" + mutator.Pick(3), new RoomRules(6, 200, 100))), PacketChannel.Ordered);
                rig.Core.Receive(id, MessageCodec.Encode(JoinAnyMessage.Instance), PacketChannel.Ordered);
                live.Add(id);
            }

            // The refill above guarantees at least one id here; ElementAt would throw on an empty
            // set.
            var target = live.ElementAt(mutator.Pick(live.Count));
            var packet = mutator.Pick(4) == 0 ? mutator.Next() : mutator.Semantic();
            var sent = rig.SentNumbers.GetValueOrDefault(target);
            // The counter is a local copy passed by ref, so it has to be stored back or the next
            // packet would repeat the number.
            packet = mutator.Numbered(packet, ref sent);
            rig.SentNumbers[target] = sent;
            rig.Core.Receive(target, packet, (PacketChannel)mutator.Pick(3));
            if (mutator.Pick(500) == 0)
            {
                rig.Core.Disconnected(target, mutator.Pick(2) == 0 ? MessageCodec.Encode(new ByeMessage(true)) : []);
                live.Remove(target);
            }

            // 1,500 ticks of 7 ms give 10.5 seconds of room time; the 300 ms seal deadline passes
            // after 43 ticks.
            if (i % 100 == 0)
            {
                rig.Clock.Advance(7);
                rig.Core.Tick();
                rig.Inbox.Clear(); // every packet was already checked on the way out
            }

            // Forgets connections the core dropped, so their places go to fresh ones.
            live.RemoveWhere(rig.Dropped.ContainsKey);
        }

        var stats = rig.Core.Stats;
        output.WriteLine($"kicked {stats.Kicked}, calls relayed {stats.CallsRelayed}, states relayed {stats.StatesRelayed}, refused {stats.RulesRefused}, sealed released {stats.SealedReleased}, sealed refused {stats.SealedRefused}, duplicates {stats.DuplicatesDropped}, out of sequence {stats.OutOfSequence}, resumed {stats.Resumed}, whole-room rejoins {stats.SnapshotRejoins}");
        Assert.True(stats.CallsRelayed > 500, "hostile traffic reached other members");
        Assert.True(stats.SealedReleased > 50 && stats.SealedRefused > 50, "sealed calls were released and refused");
        Assert.Equal(0, stats.RefereeFailures);
        Assert.True(rig.Core.Stats.Kicked > 1000, "malformed traffic was refused");
        Assert.True(stats.DuplicatesDropped > 0 && stats.OutOfSequence > 0, "repeated and skipped numbers were met");
    }
}
