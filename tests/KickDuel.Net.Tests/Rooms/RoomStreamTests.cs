/*
 * Checks the sequence numbers that room messages carry in both directions, and what they allow
 * after a lost link. A test either lets CoreRig.Send do the numbering or passes raw bytes to
 * Core.Receive, with Numbered putting a header before the encoded message, when the exact number
 * matters. Pings acknowledge what a client received, and pongs and rejoin answers state what the
 * core applied. A rejoin presents the last number received, and the core either sends what follows
 * it or falls back to the whole room. Numbers run per seat, not per link, so they survive a change
 * of link.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Rooms;

/// <summary>The numbered room streams as the core keeps them, against clients that number wrongly or claim what they never got.</summary>
public sealed class RoomStreamTests
{
    /// <summary>
    /// Encoded without a number: tests put Numbered(seq) in front, or send it bare to break the
    /// rule.
    /// </summary>
    private static readonly byte[] Call = MessageCodec.Encode(new CallRequestMessage(-1, "Go", RelayTarget.Others, []));

    /// <summary>
    /// Number 1 is the first one due, so it is applied once and its repeat counted as a duplicate.
    /// The other rows are not the number due and cost the link at the first packet, which is why
    /// the second one adds no duplicate.
    /// </summary>
    [Theory]
    [InlineData(1u, false, 1, 1)]
    [InlineData(2u, true, 0, 0)]
    [InlineData(uint.MaxValue, true, 0, 0)]
    [InlineData(0u, true, 0, 0)]
    public void A_room_message_is_applied_once_in_order_and_a_skipped_number_drops_only_its_link(uint seq, bool dropped, int relayed, int duplicates)
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        rig.Core.Receive(2, [.. Numbered(seq), .. Call], PacketChannel.Ordered);
        rig.Core.Receive(2, [.. Numbered(seq), .. Call], PacketChannel.Ordered);
        Assert.Equal(dropped, rig.Dropped.ContainsKey(2));
        Assert.Equal(relayed, rig.Got<RelayedCallMessage>(1).Count);
        Assert.Equal(duplicates, rig.Core.Stats.DuplicatesDropped);
        Assert.Empty(rig.Got<PlayerLeftMessage>(1)); // a dropped link keeps its seat
    }

    [Fact]
    public void An_unnumbered_room_message_drops_the_link_but_state_and_pings_go_unnumbered()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        // A ping and a state update arrive without a header and are accepted. The bare call
        // further down differs only in being a kind that must be numbered.
        rig.Core.Receive(2, MessageCodec.Encode(new PingMessage(1, 0, 0)), PacketChannel.Unreliable);
        rig.Core.Receive(1, MessageCodec.Encode(new StateRequestMessage(-1, [1f])), PacketChannel.Sequenced);
        Assert.Single(rig.Got<RelayedStateMessage>(2));
        Assert.Empty(rig.Dropped);
        rig.Core.Receive(2, Call, PacketChannel.Ordered);
        Assert.Equal(ConnectFailCause.Kicked, Assert.IsType<RefusedMessage>(rig.Dropped[2]).Cause);
        Assert.Empty(rig.Got<RelayedCallMessage>(1));
    }

    [Fact]
    public void Every_room_message_to_a_seat_is_numbered_in_one_sequence_and_pongs_acknowledge_what_was_applied()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        rig.Send(2, new SetPropertiesMessage([new("k", 1)]));
        rig.Send(2, new SpawnRequestMessage(1, "P", Vec3.Zero, Vec3.Zero, 0));
        rig.Send(1, new CallRequestMessage(-1, "Go", RelayTarget.Others, []));
        rig.Send(2, new DespawnRequestMessage(rig.Got<SpawnedMessage>(2).Single().SpawnId));
        // The rig records 0 for a message that came without a number, so those are filtered out
        // before the sequence is compared.
        var numbers = rig.Numbers[2].Where(n => n != 0).ToList();
        Assert.Equal(Enumerable.Range(1, 4).Select(n => (uint)n), numbers); // property, spawn, call, despawn
        // Pairs each received message with its number: it must be nonzero exactly for the kinds
        // the codec calls numbered.
        Assert.All(rig.Inbox[2].Zip(rig.Numbers[2]), m => Assert.Equal(MessageCodec.IsNumbered(Tag(m.First)), m.Second != 0));

        var stream = rig.Got<RoomJoinedMessage>(2).Single().Stream;
        rig.Send(2, new PingMessage(5, stream, 4), PacketChannel.Unreliable);
        var pong = rig.Got<PongMessage>(2).Single();
        // Applied is 3 because player 2 sent three room messages: property, spawn and despawn. The
        // 4 in its ping acknowledges the other direction and must not be mixed up with it.
        Assert.Equal((5.0, stream, 3u), (pong.ClientTime, pong.Stream, pong.Applied));
        // Each seat has a stream id of its own, which lets the core tell whose numbers an
        // acknowledgement is about.
        Assert.NotEqual(stream, rig.Got<RoomJoinedMessage>(1).Single().Stream);
    }

    /// <summary>
    /// Player 2 got calls 1-5 and acknowledged 2, then went away and missed 6 and 7. What its rejoin
    /// presents decides: a number the window reaches back from resumes, anything else gets the whole room.
    /// </summary>
    [Theory]
    [InlineData(7u, true)]
    [InlineData(4u, true)]
    [InlineData(2u, true)]
    [InlineData(1u, false)]
    [InlineData(8u, false)]
    [InlineData(uint.MaxValue, false)]
    public void A_rejoin_resumes_after_the_number_it_presents_while_the_window_reaches_back_to_it(uint presented, bool resumes)
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        var joined = rig.Got<RoomJoinedMessage>(2).Single();
        // Player 2's only room message, number 1 upwards, is what the rejoin answer later reports
        // as applied.
        rig.Send(2, new CallRequestMessage(-1, "Up", RelayTarget.Others, []));
        for (var i = 1; i <= 5; i++)
        {
            rig.Send(1, new CallRequestMessage(-1, "C" + i, RelayTarget.Others, []));
        }

        // This carries a stream id that is not player 2's and must leave the window alone. The row
        // that presents 2 can still resume, so it did not count.
        rig.Send(2, new PingMessage(1, joined.Stream + 50, uint.MaxValue), PacketChannel.Unreliable); // another seat's acknowledgement
        rig.Send(2, new PingMessage(1, joined.Stream, 2), PacketChannel.Unreliable);
        rig.Core.Disconnected(2, []);
        // Sent while the seat has no link, these still take numbers 6 and 7. Only C7 is buffered,
        // so only C7 reaches a client that gets the whole room.
        rig.Send(1, new CallRequestMessage(-1, "C6", RelayTarget.Others, []));
        rig.Send(1, new CallRequestMessage(-1, "C7", RelayTarget.AllBuffered, []));

        rig.Hello(3);
        // After the acknowledgement of 2 the window covers 3 to 7, so 2 to 7 can be resumed from.
        // 1 lies before it, and 8 and the maximum were not sent yet.
        rig.Send(3, new RejoinMessage("r", joined.SeatToken, presented));
        var back = rig.Got<RoomJoinedMessage>(3).Single();
        Assert.Equal(resumes, back.Resumed);
        Assert.Equal(joined.Stream, back.Stream);
        Assert.Equal(1u, back.Applied); // the device sends again only what follows its call
        var calls = rig.Got<RelayedCallMessage>(3).Select(c => c.Name).ToList();
        if (resumes)
        {
            Assert.Equal(presented, back.StreamSeq);
            Assert.Empty(back.Players);
            // Presenting 4 gives Range(5, 3), so C5, C6 and C7 come again under their old numbers.
            // Presenting 7 gives an empty range: nothing was missed.
            Assert.Equal(Enumerable.Range((int)presented + 1, 7 - (int)presented).Select(n => "C" + n), calls);
            Assert.Equal(Enumerable.Range((int)presented + 1, 7 - (int)presented).Select(n => (uint)n), rig.Numbers[3].Where(n => n != 0));
        }
        else
        {
            // The whole-room answer stands for everything up to 7, so the client counts on from
            // there.
            Assert.Equal(7u, back.StreamSeq);
            Assert.Equal(2, back.Players.Count);
            Assert.Equal(["C7"], calls); // the whole room: only what is buffered
        }

        Assert.Equal(resumes ? 1 : 0, rig.Core.Stats.Resumed);
        Assert.Equal(resumes ? 0 : 1, rig.Core.Stats.SnapshotRejoins);
        rig.Send(1, new CallRequestMessage(-1, "Next", RelayTarget.Others, []));
        // The next message is number 8 either way; a rejoin does not restart the count.
        Assert.Equal(8u, rig.LastNumber(3));
    }

    [Fact]
    public void A_rejoin_that_takes_over_a_link_the_server_still_holds_resumes_what_was_sent_to_the_dead_one()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        var joined = rig.Got<RoomJoinedMessage>(2).Single();
        rig.Send(1, new CallRequestMessage(-1, "Seen", RelayTarget.Others, []));
        rig.Send(1, new CallRequestMessage(-1, "SentToTheDeadLink", RelayTarget.Others, []));
        rig.Send(2, new CallRequestMessage(-1, "Up1", RelayTarget.Others, []));

        rig.Hello(3);
        // Link 2 was not disconnected first, so the core has to drop it to hand over the seat. The
        // client presents 1, which brings back the second call although it had already been sent
        // to the old link.
        rig.Send(3, new RejoinMessage("r", joined.SeatToken, 1));
        Assert.True(rig.Dropped.ContainsKey(2));
        Assert.Equal(1, rig.Core.Stats.TakenOver);
        var back = rig.Got<RoomJoinedMessage>(3).Single();
        Assert.True(back.Resumed);
        Assert.Equal(1u, back.Applied);
        Assert.Equal(["SentToTheDeadLink"], rig.Got<RelayedCallMessage>(3).Select(c => c.Name));

        rig.Core.Receive(2, [.. Numbered(2), .. Call], PacketChannel.Ordered); // the old link is gone: nothing it sends counts
        // Up1 already took number 1 on the old link, so this is a duplicate. Number 2 is still
        // free, because the old link's packet above was ignored.
        rig.Core.Receive(3, [.. Numbered(1), .. Call], PacketChannel.Ordered);
        rig.Core.Receive(3, [.. Numbered(2), .. Call], PacketChannel.Ordered);
        Assert.Equal(1, rig.Core.Stats.DuplicatesDropped);
        Assert.Equal(["Up1", "Go"], rig.Got<RelayedCallMessage>(1).Select(c => c.Name));
        Assert.Empty(rig.Got<PlayerLeftMessage>(1));
    }

    [Fact]
    public void A_new_room_starts_both_streams_afresh()
    {
        var rig = new CoreRig();
        rig.Pair(new RoomRules(3, 1000, 1000)); // never full: no "!first" in the streams
        // These two messages move both of player 2's streams past their start, so the zeros
        // expected after the change of room show a real reset.
        rig.Send(2, new SetPropertiesMessage([new("k", 1)]));
        rig.Send(1, new CallRequestMessage(-1, "Go", RelayTarget.Others, []));
        rig.Send(2, LeaveRoomMessage.Instance);
        rig.Send(2, new MakeRoomMessage("s", new RoomRules(2, 1000, 1000)));
        var made = rig.Got<RoomJoinedMessage>(2).Last();
        Assert.Equal((0u, 0u, false), (made.StreamSeq, made.Applied, made.IsRejoin));
        // Number 1 would count as a repeat in the old room. Here it is applied, and the write
        // comes back to player 2 as number 1 of the new downward stream.
        rig.Core.Receive(2, [.. Numbered(1), .. MessageCodec.Encode(new SetPropertiesMessage([new("fresh", 1)]))], PacketChannel.Ordered);
        Assert.Empty(rig.Dropped);
        Assert.Equal(1u, rig.Numbers[2][^1]);
    }

    /// <summary>
    /// The header's length depends on the number, so the size is asked for before the array is
    /// made.
    /// </summary>
    private static byte[] Numbered(uint seq)
    {
        var header = new byte[MessageCodec.NumberedHeaderSize(seq)];
        MessageCodec.WriteNumberedHeader(header, MessageTag.NumberedUp, seq);
        return header;
    }

    /// <summary>
    /// Encode writes no number header, so the first byte is the message's own tag.
    /// </summary>
    private static MessageTag Tag(ServerMessage message) => (MessageTag)MessageCodec.Encode(message)[0];
}
