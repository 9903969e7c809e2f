/*
 * Drives a RoomCore through CoreRig, which numbers and encodes each message, hands it straight to
 * the core and records per connection what the core sends back. The tests seat their players
 * first, then send picks built by Pick and read the releases, the counters and the dropped
 * connections. The rig's manual clock starts at 1000 ms and moves only when a test advances it, so
 * a time limit takes effect here at the Core.Tick that follows.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>The sealed-call rules the core enforces against clients that bypass the session's own checks.</summary>
public sealed class SealedCallRuleTests
{
    /// <summary>
    /// The spot travels as the only argument, so Args[0].AsInt in a release tells which of several
    /// calls was kept.
    /// </summary>
    private static SealedCallMessage Pick(int key, int spot, int view = -1) => new(view, "GotKickPosRPC", key, [spot]);

    [Fact]
    public void A_key_is_held_until_every_seat_sent_then_released_once_to_everyone_in_arrival_order()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Send(2, Pick(0, 4));
        Assert.Empty(rig.Got<SealedReleaseMessage>(1));
        Assert.Empty(rig.Got<SealedReleaseMessage>(2));
        Assert.Empty(rig.Got<RelayedCallMessage>(1));

        // Moves the clock to 1030 so that the two calls carry different send times.
        rig.Clock.Advance(30);
        rig.Send(1, Pick(0, 1));
        var toA = Assert.Single(rig.Got<SealedReleaseMessage>(1));
        // Comparing encoded bytes covers the whole packet, entries included, without relying on
        // how the message type defines equality.
        Assert.Equal(MessageCodec.Encode(toA), MessageCodec.Encode(Assert.Single(rig.Got<SealedReleaseMessage>(2))));
        Assert.Equal((-1, 0), (toA.ViewId, toA.Key));
        // Seat 2 comes first because it sent first; the order is not by player id.
        Assert.Equal([(2, 1000, 4), (1, 1030, 1)], toA.Entries.Select(e => (e.PlayerId, e.SentTime, e.Args[0].AsInt)));
        Assert.Equal(1, rig.Core.Stats.SealedReleased);
    }

    [Fact]
    public void Calls_that_break_the_key_rules_are_refused_and_counted_without_a_kick()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Send(1, Pick(3, 1));
        rig.Send(1, Pick(3, 2));            // a second call for the key
        rig.Send(2, Pick(4, 2));            // another key while 3 is open
        rig.Send(2, Pick(3, 2, view: -7));  // another view than the key's
        rig.Send(2, Pick(3, 2, view: 41));  // a spawned view that does not exist
        Assert.Empty(rig.Got<SealedReleaseMessage>(1));
        // Seat 2's three earlier calls were not stored, so this one completes the key. Seat 1's
        // entry stays 1, its first call, not the 2 it sent later.
        rig.Send(2, Pick(3, 5));
        var release = Assert.Single(rig.Got<SealedReleaseMessage>(1));
        Assert.Equal([1, 5], release.Entries.Select(e => e.Args[0].AsInt));

        rig.Send(1, Pick(3, 1));            // the released key
        rig.Send(2, Pick(2, 1));            // a key below it
        // The five are the second call, key 4, view -7, the released key 3 and key 2. The call for
        // view 41 is counted in CallsDropped instead.
        Assert.Equal(5, rig.Core.Stats.SealedRefused);
        Assert.Equal(1, rig.Core.Stats.CallsDropped);
        Assert.Empty(rig.Dropped);

        // Keys only have to rise: 9 may follow 3.
        rig.Send(2, Pick(9, 1));
        rig.Send(1, Pick(9, 2));
        Assert.Equal(2, rig.Got<SealedReleaseMessage>(1).Count);
    }

    [Fact]
    public void A_negative_key_is_a_malformed_packet()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Send(1, Pick(-1, 1));
        Assert.Equal(ConnectFailCause.Kicked, Assert.IsType<RefusedMessage>(rig.Dropped[1]).Cause);
    }

    [Fact]
    public void The_deadline_releases_with_no_call_for_the_silent_seat_to_the_millisecond()
    {
        var rig = new CoreRig();
        rig.Pair();
        // Separates the pick from the join by 200 ms, so the deadline must count from the key's
        // first call to pass.
        rig.Clock.Advance(200);
        rig.Send(1, Pick(0, 3));
        rig.Clock.Advance(new RoomCoreOptions().SealDeadlineMs - 1);
        rig.Core.Tick();
        Assert.Empty(rig.Got<SealedReleaseMessage>(2));
        rig.Clock.Advance(1);
        rig.Core.Tick();
        var release = Assert.Single(rig.Got<SealedReleaseMessage>(2));
        Assert.Equal([(1, false), (2, true)], release.Entries.Select(e => (e.PlayerId, e.IsMissing)));
        rig.Send(2, Pick(0, 1));
        Assert.Equal(1, rig.Core.Stats.SealedRefused);
    }

    [Fact]
    public void An_away_seat_holds_the_key_a_leaver_takes_its_call_along_and_final_departures_release_it()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(4, 1000, 1000));
        foreach (var id in new[] { 3, 4 })
        {
            rig.Hello(id);
            rig.Send(id, JoinAnyMessage.Instance);
        }

        rig.Core.Disconnected(4, []);        // away: the seat is held and counts
        rig.Send(3, Pick(0, 9));
        // A Bye with Leave gives the seat up at once, unlike the empty farewell above, and the
        // pick with spot 9 goes with it.
        rig.Core.Disconnected(3, MessageCodec.Encode(new ByeMessage(Leave: true)));
        rig.Send(1, Pick(0, 1));
        rig.Send(2, Pick(0, 2));
        rig.Send(1, Pick(1, 1));            // refused: key 0 is still open
        Assert.Empty(rig.Got<SealedReleaseMessage>(1));
        Assert.Equal(1, rig.Core.Stats.SealedRefused);

        rig.Clock.Advance(1000);
        rig.Core.Tick();                     // 4's time-to-live ends: everyone left has sent
        var release = Assert.Single(rig.Got<SealedReleaseMessage>(1));
        // Seats that are gone get no entry at all, whereas a seated but silent player would be
        // listed as missing.
        Assert.Equal([1, 2], release.Entries.Select(e => e.PlayerId));
        Assert.DoesNotContain(release.Entries, e => e.IsMissing);
    }
}
