/*
 * Sends a room core input that breaks its rules and checks that the harm stays with the sender or
 * the single message, and also pins down how seats, rooms and the server clock run out. Most tests
 * let CoreRig.Pair seat links 1 and 2 in room "r", with 1 as master, then read what each link
 * received and the core's Stats counters. Time stands still until Clock.Advance moves it, and
 * expiry shows at the following Tick. The ends of lifetimes are tested one millisecond before and
 * exactly at the limit.
 */
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>Rules the server enforces against clients that bypass the session's own checks.</summary>
public sealed class RoomCoreRuleTests
{
    [Fact]
    public void Hash_keys_from_a_non_master_are_refused_whole()
    {
        var rig = new CoreRig();
        rig.Pair();
        // Player 2 is not the master, so "#rt" is refused and takes the harmless "ok" with it:
        // nothing is written, and the whole message counts as one refusal.
        rig.Send(2, new SetPropertiesMessage([new("ok", 1), new("#rt", 5)]));
        Assert.Empty(rig.PlayerWrites(1));
        Assert.Equal(1, rig.Core.Stats.RulesRefused);

        // The same key from the master is accepted and goes to both players, the writer included.
        rig.Send(1, new SetPropertiesMessage([new("#rt", 5)]));
        Assert.Equal(1, Assert.Single(rig.PlayerWrites(2)).SenderId);
        Assert.Single(rig.PlayerWrites(1));
    }

    [Fact]
    public void Non_finite_floats_or_an_oversized_update_drop_the_state_packet_only()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Send(1, new SpawnRequestMessage(1, "P", Vec3.Zero, Vec3.Zero, 0));
        var id = rig.Got<SpawnedMessage>(1).Single().SpawnId;
        // Three bad updates follow, each counted in StatesDropped: an infinity inside a vector, a
        // NaN, and a 950-character string. The link stays up, so the last update, 2f, still
        // reaches player 2.
        rig.Send(1, new StateRequestMessage(id, [1f, new Vec3(0, float.PositiveInfinity, 0)]), PacketChannel.Sequenced);
        rig.Send(1, new StateRequestMessage(id, [float.NaN]), PacketChannel.Sequenced);
        rig.Send(1, new StateRequestMessage(id, [new string('x', 950)]), PacketChannel.Sequenced);
        rig.Send(1, new StateRequestMessage(id, [2f]), PacketChannel.Sequenced);
        Assert.Equal([2f], rig.Got<RelayedStateMessage>(2).Select(s => s.Values[0].AsFloat));
        Assert.Equal(3, rig.Core.Stats.StatesDropped);
        Assert.Empty(rig.Dropped);
    }

    [Fact]
    public void Sender_is_stamped_by_the_server_and_unknown_views_are_dropped()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Clock.Advance(250);
        rig.Send(2, new CallRequestMessage(-1, "ReadyRPC", RelayTarget.All, []));
        // View 41 was not spawned in this room, so the call has no target and is counted as
        // dropped.
        rig.Send(2, new CallRequestMessage(41, "ToNowhere", RelayTarget.Others, []));
        var call = Assert.Single(rig.Got<RelayedCallMessage>(1));
        Assert.Equal(2, call.SenderId);
        // The rig's clock starts at 1000, so after 250 ms the server stamps 1250.
        Assert.Equal(1250, call.SentTime);
        // RelayTarget.All does not echo the call to its sender through the server.
        Assert.Empty(rig.Got<RelayedCallMessage>(2));
        Assert.Equal(1, rig.Core.Stats.CallsDropped);
    }

    [Fact]
    public void A_malformed_packet_drops_only_its_sender_and_the_room_plays_on()
    {
        var rig = new CoreRig();
        rig.Pair();
        rig.Hello(3);
        // A call tag followed by one byte cannot be decoded as a call, and that costs the sender
        // its link.
        rig.Core.Receive(2, [(byte)MessageTag.CallRequest, 0xFF], PacketChannel.Ordered);
        Assert.Equal(ConnectFailCause.Kicked, Assert.IsType<RefusedMessage>(rig.Dropped[2]).Cause);
        rig.Core.Receive(3, [1, 2, 3], PacketChannel.Ordered);
        Assert.True(rig.Dropped.ContainsKey(3), "garbage before hello drops too");

        rig.Send(1, new CallRequestMessage(-1, "Still", RelayTarget.Others, []));
        rig.Send(1, new SetPropertiesMessage([new("#rt", 1)]));
        Assert.Single(rig.PlayerWrites(1));
        // The dropped link's seat is still held, so player 1 is not told that anyone left.
        Assert.Empty(rig.Got<PlayerLeftMessage>(1));
        Assert.Equal(2, rig.Core.Stats.Kicked);
    }

    [Fact]
    public void A_flooding_client_is_dropped()
    {
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = 0, MessagesPerSecond = 50 });
        rig.Pair();
        // The clock does not advance, so the message allowance is not refilled. The bound of 200
        // ends the loop should the limit fail to act.
        for (var i = 0; i < 200 && !rig.Dropped.ContainsKey(2); i++)
        {
            rig.Send(2, new CallRequestMessage(-1, "Spam", RelayTarget.Others, []));
        }

        Assert.True(rig.Dropped.ContainsKey(2));
        // At 50 messages per second about two seconds' worth gets through in one burst. The range
        // leaves room for what pairing has already used.
        Assert.InRange(rig.Got<RelayedCallMessage>(1).Count, 90, 100);
        Assert.Equal(1, rig.Core.Stats.RateLimited);
        Assert.False(rig.Dropped.ContainsKey(1));
    }

    [Fact]
    public void Master_stays_master_across_a_drop_and_rejoin()
    {
        var rig = new CoreRig();
        rig.Pair();
        var token = rig.Got<RoomJoinedMessage>(1).Single().SeatToken;
        rig.Core.Disconnected(1, []);
        // Half a second is within the seat's holding time, so player 2 hears neither of a
        // departure nor of a new master.
        rig.Clock.Advance(500);
        rig.Core.Tick();
        Assert.Empty(rig.Got<MasterSwitchedMessage>(2));
        Assert.Empty(rig.Got<PlayerLeftMessage>(2));

        rig.Hello(5);
        // A wrong token is refused without using up the seat: the same link then gets it with the
        // right one.
        rig.Send(5, new RejoinMessage("r", "wrong-token", 0));
        Assert.Equal(JoinFailCode.SeatGone, rig.Got<JoinFailedMessage>(5).Single().Code);
        rig.Send(5, new RejoinMessage("r", token, 0));
        var back = rig.Got<RoomJoinedMessage>(5).Single();
        Assert.True(back.IsRejoin);
        Assert.Equal(1, back.LocalPlayerId);
        Assert.Equal(1, back.MasterId);
        // The seat was not given up, so its return is no new entry for player 2.
        Assert.Empty(rig.Got<PlayerEnteredMessage>(2));
    }

    [Fact]
    public void An_empty_room_is_not_offered_and_lives_while_a_seat_is_held_then_closes_after_its_time_to_live()
    {
        var rig = new CoreRig();
        rig.Hello(1);
        // As used here, 5000 is how long a dropped seat is held and 300 how long a room without
        // held seats lives. The drop below leaves a held seat, so the room outlasts 300 ms and
        // goes in the Tick at 5000, with no further 300 ms added.
        rig.Send(1, new MakeRoomMessage("r", new RoomRules(4, 5000, 300)));
        rig.Core.Disconnected(1, []);
        rig.Hello(2);
        rig.Send(2, JoinAnyMessage.Instance);
        Assert.Equal(JoinFailCode.NoMatchFound, rig.Got<JoinFailedMessage>(2).Single().Code);
        rig.Clock.Advance(4999);
        rig.Core.Tick();
        Assert.Equal(1, rig.Core.RoomCount);
        rig.Clock.Advance(1);
        rig.Core.Tick();
        Assert.Equal(0, rig.Core.RoomCount);

        rig.Send(2, new MakeRoomMessage("r", new RoomRules(4, 5000, 300)));
        Assert.Single(rig.Got<RoomJoinedMessage>(2));
        // Leaving gives up the seat at once, so this time only the 300 ms count: the room is there
        // at 299 and gone at 300.
        rig.Send(2, LeaveRoomMessage.Instance);
        rig.Clock.Advance(299);
        rig.Core.Tick();
        Assert.Equal(1, rig.Core.RoomCount);
        rig.Clock.Advance(1);
        rig.Core.Tick();
        Assert.Equal(0, rig.Core.RoomCount);
    }

    [Fact]
    public void A_farewell_with_leave_is_a_final_departure_but_a_plain_drop_is_not()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000));
        rig.Hello(3);
        rig.Send(3, JoinAnyMessage.Instance);
        // No farewell means the seat is held and player 1 hears nothing yet. Player 2's goodbye
        // with Leave set is reported at once, so 2 comes before 3 although 3 dropped first.
        rig.Core.Disconnected(3, []);
        Assert.Empty(rig.Got<PlayerLeftMessage>(1));
        rig.Core.Disconnected(2, MessageCodec.Encode(new ByeMessage(Leave: true)));
        Assert.Equal([2], rig.Got<PlayerLeftMessage>(1).Select(m => m.PlayerId));
        rig.Clock.Advance(1000);
        rig.Core.Tick();
        Assert.Equal([2, 3], rig.Got<PlayerLeftMessage>(1).Select(m => m.PlayerId));
    }

    [Fact]
    public void The_server_clock_wraps_as_a_signed_32_bit_number()
    {
        var rig = new CoreRig(new RoomCoreOptions { ServerTimeOffsetMs = int.MaxValue - 1500.0 });
        Assert.Equal(int.MaxValue - 500, rig.Core.ServerTime);
        rig.Clock.Advance(1000);
        // The start is 1000 + (MaxValue - 1500) = MaxValue - 500. Another 1000 ms gives MaxValue +
        // 500, and since MaxValue + 1 is MinValue, that reads as MinValue + 499.
        Assert.Equal(int.MinValue + 499, rig.Core.ServerTime);
    }
}
