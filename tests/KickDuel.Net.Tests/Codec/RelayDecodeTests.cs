/*
 * Holds MessageCodec.TryReadRelay to the verdict and the content of TryReadClient, for calls and
 * state updates. The three tests produce packets in different ways, from encoded messages, by hand
 * and from a seeded mutator, and hand each one to AssertSameAsRecordDecoder. That helper requires
 * both decoders to agree on acceptance, then compares the fields, writes the message on as the
 * relay would and checks that TryReadServer can read the result. TryReadClient serves as the
 * reference, so a rule changed in one decoder has to change in the other.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Tests.Hostile;

namespace KickDuel.Net.Tests.Codec;

/// <summary>
/// The relay's span decoder against the record decoder: the same packets must be accepted and refused,
/// and what the relay copies must reach the other devices as the record would have been re-encoded.
/// </summary>
public sealed class RelayDecodeTests
{
    /// <summary>
    /// Has to stay above Requests, whose initializer reads it; static fields are set in textual
    /// order.
    /// </summary>
    private static readonly CallArg[] AllKinds = [true, -7, 1.25f, "héllo", new Vec3(1, -2, 3.5f)];

    /// <summary>
    /// Besides ordinary messages these sit exactly on the limits: a name of MaxNameBytes, a text of
    /// MaxTextBytes and MaxArgs arguments, where an off-by-one in either decoder would show.
    /// CallArg.Of is needed in the last row because Enumerable.Repeat(1, ...) would produce ints.
    /// </summary>
    private static readonly ClientMessage[] Requests =
    [
        new CallRequestMessage(-5, "GotKickPosRPC", RelayTarget.Others, AllKinds),
        new CallRequestMessage(int.MaxValue, new string('n', WireLimits.MaxNameBytes), RelayTarget.OthersBuffered, []),
        new CallRequestMessage(3, "", RelayTarget.All, [new string('x', WireLimits.MaxTextBytes)]),
        new CallRequestMessage(-1, "Nan", RelayTarget.AllBuffered, [float.NaN, new Vec3(0, float.PositiveInfinity, 0)]),
        new StateRequestMessage(12, AllKinds),
        new StateRequestMessage(-1, []),
        new StateRequestMessage(4, [new Vec3(1, float.NaN, 3)]),
        new StateRequestMessage(4, [.. Enumerable.Repeat(CallArg.Of(1), WireLimits.MaxArgs)]),
    ];

    public static TheoryData<int> RequestIndexes() => [.. Enumerable.Range(0, Requests.Length)];

    [Theory]
    [MemberData(nameof(RequestIndexes))]
    public void Calls_and_states_decode_alike_whole_cut_extended_and_numbered(int index)
    {
        var message = Requests[index];
        var plain = MessageCodec.Encode(message);
        // Both decoders must also agree on refusals: a numbered state update is not allowed, so
        // for those rows the numbered forms test a shared no.
        foreach (var bytes in new[] { plain, MessageCodec.EncodeNumbered(1, message), MessageCodec.EncodeNumbered(uint.MaxValue, message) })
        {
            // The bound is inclusive, so the last round passes the whole packet, and the accepted
            // case is covered by the same loop.
            for (var cut = 0; cut <= bytes.Length; cut++)
            {
                AssertSameAsRecordDecoder(bytes[..cut]);
            }

            AssertSameAsRecordDecoder([.. bytes, 0]);
            AssertSameAsRecordDecoder([.. bytes, .. plain]);
        }
    }

    [Fact]
    public void Hand_made_edge_packets_decode_alike()
    {
        byte call = (byte)MessageTag.CallRequest;
        byte state = (byte)MessageTag.StateRequest;
        byte up = (byte)MessageTag.NumberedUp;
        // A length byte of 64, the longest name allowed, followed by 64 bytes of 0xFF, none of
        // which is valid UTF-8.
        byte[] name64 = [64, .. Enumerable.Repeat((byte)0xFF, 64)];
        byte[][] packets =
        [
            [call, 1, .. name64, 1, 0], // not UTF-8: the receiver decodes it as the server would have
            [call, 1, 2, 0xC3, 0x28, 1, 1, 4, 1, 0xE2], // a bad sequence in the name and in a string argument
            [call, 1, 1, (byte)'x', 4, 0], // bad target
            [call, 1, 1, (byte)'x', 1, 1, 1, 2], // bad bool
            [call, 1, 1, (byte)'x', 1, 1, 0], // argument kind 0
            [call, 1, 1, (byte)'x', 1, 1, 6, 0], // argument kind past the last
            [call, 1, 1, (byte)'x', 1, 1, 2, 0x80, 0x80, 0x00], // a varint with needless continuation bytes
            [call, 1, 1, (byte)'x', 1, 1, 2, 0xFF, 0xFF, 0xFF, 0xFF, 0x1F], // a varint past 32 bits
            [call, 1, 65, .. new byte[65], 1, 0], // name over its cap
            [call, 1, 1, (byte)'x', 1, (byte)(WireLimits.MaxArgs + 1), .. Enumerable.Repeat<byte>(1, 2 * (WireLimits.MaxArgs + 1))],
            [call, 1, 1, (byte)'x', 1, 3, 1, 0], // count over what is left
            [state, 1, 1, 3, 0, 0, 0xC0, 0x7F], // NaN value
            [up, 1, state, 1, 0], // a state update is never numbered
            [up, 0, call, 1, 1, (byte)'x', 1, 0], // number 0
            [up, 1, up, 2, call, 1, 1, (byte)'x', 1, 0], // a number in front of a number
            [(byte)MessageTag.NumberedDown, 1, call, 1, 1, (byte)'x', 1, 0],
            [call, 1, 0, 1, 0], // empty name: well-formed, the core drops the call
            [(byte)MessageTag.SealedCall, 1, 1, (byte)'x', 1, 0], // other kinds are not the relay decoder's
            [(byte)MessageTag.Ping, 0],
            [call, .. new byte[WireLimits.MaxPacketBytes]],
            [],
        ];
        foreach (var packet in packets)
        {
            AssertSameAsRecordDecoder(packet);
        }

        // Relies on the name64 packet staying first in the array. Each 0xFF decodes to a
        // replacement character of three UTF-8 bytes, so decoding and re-encoding the name would
        // turn 64 bytes into 192, over the cap. Passing the received bytes on keeps it at 64.
        Assert.True(MessageCodec.TryReadRelay(packets[0], out var copied));
        var w = new PacketWriter();
        RelayedCallMessage.Write(w, 1, 0, copied.ViewId, copied.Name, 0, copied.Args);
        Assert.True(MessageCodec.TryReadServer(w.Span, out _), "a name of 64 bytes that is not UTF-8 still fits its cap when relayed");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(22)]
    public void Mutated_traffic_decodes_alike(int seed)
    {
        var mutator = new PacketMutator(seed);
        // Declared outside the loop because Numbered takes it by reference, so what one packet
        // leaves in it carries over to the next.
        uint sent = 0;
        for (var i = 0; i < 20_000; i++)
        {
            var packet = mutator.Pick(2) == 0 ? mutator.Next() : mutator.Semantic();
            AssertSameAsRecordDecoder(mutator.Numbered(packet, ref sent));
        }
    }

    private static void AssertSameAsRecordDecoder(byte[] packet)
    {
        // At most 48 bytes, or 96 hex digits, go into the label, which keeps failures on packets
        // near the size limit readable.
        var label = Convert.ToHexString(packet.AsSpan(0, Math.Min(packet.Length, 48)));
        var fast = MessageCodec.TryReadRelay(packet, out var relay);
        // TryReadClient also accepts kinds the relay decoder does not handle, such as a ping.
        // Those count as refused here, or the two verdicts would differ on valid traffic.
        var record = MessageCodec.TryReadClient(packet, out var seq, out var message) && message is CallRequestMessage or StateRequestMessage;
        Assert.True(record == fast, $"{label}: record decoder {record}, relay decoder {fast}");
        if (!fast)
        {
            return;
        }

        Assert.Equal(seq, relay.Seq);
        var w = new PacketWriter();
        byte[] expected;
        if (message is CallRequestMessage call)
        {
            Assert.Equal(MessageTag.CallRequest, relay.Tag);
            Assert.Equal((call.ViewId, call.Target, call.Name), (relay.ViewId, relay.Target, relay.DecodeName()));
            Assert.Equal(call.Args, relay.DecodeArgs());
            // The relay side writes the received name and arguments, the expected side the decoded
            // ones. The literals 3, -77 and 9 only have to be the same in both.
            RelayedCallMessage.Write(w, 3, -77, relay.ViewId, relay.Name, 9, relay.Args);
            expected = MessageCodec.Encode(new RelayedCallMessage(3, -77, call.ViewId, call.Name, 9, call.Args));
        }
        else
        {
            var state = (StateRequestMessage)message!;
            Assert.Equal(MessageTag.StateRequest, relay.Tag);
            Assert.Equal(state.ViewId, relay.ViewId);
            Assert.Equal(state.Values, relay.DecodeArgs());
            // The flag must match a check of each value: one NaN component, as in (1, NaN, 3),
            // makes it false.
            Assert.Equal(state.Values.All(v => v.IsFinite), relay.AllFinite);
            RelayedStateMessage.Write(w, 3, -77, relay.ViewId, relay.Args);
            expected = MessageCodec.Encode(new RelayedStateMessage(3, -77, state.ViewId, state.Values));
        }

        // The written bytes are not compared with the expected ones directly, since a name that is
        // not valid UTF-8 is passed on unchanged but altered by decoding. Reading them back first
        // puts both sides through the same decoding.
        Assert.True(MessageCodec.TryReadServer(w.Span, out var relayed), label + ": the copied relay decodes on the device");
        Assert.Equal(expected, MessageCodec.Encode(relayed!));
    }
}
