/*
 * Checks that MessageCodec turns messages of both directions into bytes and back, and refuses
 * malformed input. The theories take well-formed messages from static tables, encode them, decode
 * them, compare the re-encoded bytes and then try shortened or lengthened packets. The facts spell
 * packets out byte by byte to reach input that encoding a valid message would not give. Client
 * packets go through TryReadClient and server packets through TryReadServer; the overloads with an
 * extra out value also read a sequence number in front of the message.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Tests.Codec;

/// <summary>
/// Tables and tests depend on each other by position as well as by name: static field initializers
/// run from top to bottom, so AllKinds has to stay above RoomKinds, which would otherwise capture
/// null.
/// </summary>
public sealed class CodecTests
{
    /// <summary>
    /// One argument of each type used here: bool, int, float, string and Vec3. The "é" takes two
    /// bytes in UTF-8, so a length counted in characters instead of bytes would break the round
    /// trip.
    /// </summary>
    private static readonly CallArg[] AllKinds = [true, -7, 1.25f, "héllo", new Vec3(1, -2, 3.5f)];

    /// <summary>
    /// Rows pair ordinary values with extremes: null beside an empty string, uint.MaxValue,
    /// int.MinValue, an empty argument list, and 4,000,000,000, which only fits an unsigned 32-bit
    /// field. A new client message belongs here to get the round-trip and truncation checks.
    /// </summary>
    public static TheoryData<ClientMessage> ClientMessages() =>
    [
        new HelloMessage(1, "_V", "nick_1", "u1", "secret"),
        new HelloMessage(1, "_V", "", "", null),
        JoinAnyMessage.Instance,
        new MakeRoomMessage("room", new RoomRules(2, 5000, 1000)),
        new JoinOrMakeMessage("room", new RoomRules(2, 5000, 1000)),
        new MakeCodeRoomMessage("room", new RoomRules(2, 5000, 1000)),
        new JoinByCodeMessage("K7QX2M"),
        new JoinRoomMessage("room"),
        new JoinRoomMessage("room", "mine", new RoomRules(2, 5000, 1000)),
        new RejoinMessage("room", "ABCDEF", 4_000_000_000),
        LeaveRoomMessage.Instance,
        new SetRoomFlagMessage(RoomFlag.Visible, false),
        new SetPropertiesMessage([new("#rt", int.MinValue), new("#id", "m-1")]),
        new SpawnRequestMessage(uint.MaxValue, "TestPlayer", new Vec3(1, 2, 0), Vec3.Zero, 3),
        new DespawnRequestMessage(int.MaxValue),
        new CallRequestMessage(-5, "GotKickPosRPC", RelayTarget.OthersBuffered, AllKinds),
        new StateRequestMessage(12, AllKinds),
        new PingMessage(123.456, 3, uint.MaxValue),
        new ByeMessage(true),
        new SealedCallMessage(-1, "GotKickPosRPC", 0, AllKinds),
        new SealedCallMessage(7, "GotGoalPosRPC", int.MaxValue, []),
    ];

    /// <summary>
    /// Both shapes of a variable part appear where it matters: RoomJoinedMessage with filled and
    /// with empty lists, a release with a real and a missing entry and one with none. Port 65535 is
    /// the highest a redirect may carry; the refusal test further down tries 65536.
    /// </summary>
    public static TheoryData<ServerMessage> ServerMessages() =>
    [
        new WelcomeMessage(1e9 + 0.5),
        new RefusedMessage(ConnectFailCause.VersionMismatch, "no"),
        new RoomJoinedMessage("r", 2, 1, "TOKEN", true, false, 9, 300, 128, false, true, new RoomRules(2, 5000, 1000),
            [new RoomMember(1, "a_1", "1"), new RoomMember(2, "b_2", "2")], [new("#rt", 5), new("s", "x")], [3, 9]),
        new RoomJoinedMessage("r", 2, 1, "TOKEN", true, true, uint.MaxValue, 70_000, 0, true, true, new RoomRules(2, 5000, 1000), [], [], []),
        new JoinFailedMessage(JoinOperation.MakeRoom, 32766, "taken"),
        new JoinFailedMessage(JoinOperation.CodeRoom, 32755, "No room with that code"),
        new PlayerEnteredMessage(new RoomMember(3, "c", "3")),
        new PlayerLeftMessage(3),
        new MasterSwitchedMessage(2),
        new PropertiesChangedMessage(1, [new("#rt", -1)]),
        new SpawnedMessage(4, 1, 17, "Ball", new Vec3(0, 1, 0), new Vec3(0, 0, 90), 0),
        new DespawnedMessage(4),
        new RelayedCallMessage(1, int.MinValue, -1, "ReadyRPC", 12, AllKinds),
        new RelayedStateMessage(2, -5, 4, AllKinds),
        new PongMessage(1.5, 2.5, 7, 300),
        LeftRoomMessage.Instance,
        new SealedReleaseMessage(-1, 3, [new SealedCallEntry(2, int.MinValue, "GotGoalPosRPC", AllKinds), SealedCallEntry.Missing(1)]),
        new SealedReleaseMessage(5, 0, []),
        new RedirectMessage("10.0.0.2", 5056, "room", string.Empty),
        new RedirectMessage("rooms-2.example", 65535, string.Empty, "K7QX2M"),
    ];

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_survive_the_wire_and_refuse_every_truncation(ClientMessage message)
    {
        var bytes = MessageCodec.Encode(message);
        // Decoded messages are compared through their encoding, because array members would make a
        // direct comparison depend on reference equality. A field lost or altered in decoding
        // shows up as different bytes.
        Assert.True(MessageCodec.TryReadClient(bytes, out var back));
        Assert.Equal(bytes, MessageCodec.Encode(back!));
        // Starts at 0, the empty packet, and stops one byte short of the whole, so every proper
        // prefix must fail. This holds only while no message ends in an optional field: a prefix
        // that stopped before such a field would decode.
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            Assert.False(MessageCodec.TryReadClient(bytes.AsSpan(0, cut), out _), $"cut at {cut}");
        }

        Assert.False(MessageCodec.TryReadClient([.. bytes, 0], out _), "trailing bytes are refused");
    }

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Server_messages_survive_the_wire_and_refuse_every_truncation(ServerMessage message)
    {
        var bytes = MessageCodec.Encode(message);
        Assert.True(MessageCodec.TryReadServer(bytes, out var back));
        Assert.Equal(bytes, MessageCodec.Encode(back!));
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            Assert.False(MessageCodec.TryReadServer(bytes.AsSpan(0, cut), out _), $"cut at {cut}");
        }
    }

    /// <summary>
    /// Crosses each index of RoomKinds with three numbers, 12 kinds by 3 giving 36 rows. As
    /// varints, 1 is the smallest number allowed, 128 is the first to need two bytes, and
    /// uint.MaxValue needs all five.
    /// </summary>
    public static TheoryData<int, uint> NumberedCases()
    {
        var data = new TheoryData<int, uint>();
        for (var kind = 0; kind < RoomKinds.Length; kind++)
        {
            foreach (var seq in new uint[] { 1, 128, uint.MaxValue })
            {
                data.Add(kind, seq);
            }
        }

        return data;
    }

    /// <summary>Every room message kind, numbered: one table for both directions (client kinds, then server kinds).</summary>
    private static readonly object[] RoomKinds =
    [
        new SetRoomFlagMessage(RoomFlag.Open, true),
        new SetPropertiesMessage([new("k", 1)]),
        new SpawnRequestMessage(1, "Ball", Vec3.Zero, Vec3.Zero, 0),
        new DespawnRequestMessage(3),
        new CallRequestMessage(-1, "ReadyRPC", RelayTarget.All, AllKinds),
        new PlayerEnteredMessage(new RoomMember(3, "c", "3")),
        new PlayerLeftMessage(3),
        new MasterSwitchedMessage(2),
        new PropertiesChangedMessage(1, [new("#rt", -1)]),
        new SpawnedMessage(4, 1, 17, "Ball", Vec3.Zero, Vec3.Zero, 0),
        new DespawnedMessage(4),
        new RelayedCallMessage(1, 5, -1, "ReadyRPC", 0, AllKinds),
    ];

    /// <summary>
    /// Ports 0 and 65536 sit just outside the range 1 to 65535, and the hosts are empty or contain
    /// a space or a line break. Encoding accepts these values, so the refusal has to come from
    /// TryReadServer.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.2", 0)]
    [InlineData("10.0.0.2", 65536)]
    [InlineData("", 5055)]
    [InlineData("evil host", 5055)]
    [InlineData("host\nline", 5055)]
    public void A_redirect_to_no_usable_address_is_refused(string host, int port)
    {
        var bytes = MessageCodec.Encode(new RedirectMessage(host, port, "room", string.Empty));
        Assert.False(MessageCodec.TryReadServer(bytes, out _));
    }

    [Theory]
    [MemberData(nameof(NumberedCases))]
    public void Numbered_room_messages_carry_their_number_and_refuse_every_truncation_and_trailing_byte(int kind, uint seq)
    {
        // Picks the encoder and the matching reader together, so the rest of the test is the same
        // for both directions. Returning the message as object lets one delegate type serve both,
        // and the cast in the first arm gives the second lambda its type.
        var (bytes, read) = RoomKinds[kind] switch
        {
            ClientMessage c => (MessageCodec.EncodeNumbered(seq, c), (Func<byte[], (bool, uint, object?)>)(b =>
                (MessageCodec.TryReadClient(b, out var n, out var m), n, m))),
            ServerMessage m => (MessageCodec.EncodeNumbered(seq, m), b => (MessageCodec.TryReadServer(b, out var n, out var back), n, back)),
            _ => throw new InvalidOperationException(),
        };
        var (ok, number, message) = read(bytes);
        Assert.True(ok);
        Assert.Equal(seq, number);
        // A null message falls to the last arm and yields an empty array, which cannot equal the
        // encoded packet, so the comparison fails instead of passing unnoticed.
        Assert.Equal(bytes, message switch
        {
            ClientMessage c => MessageCodec.EncodeNumbered(number, c),
            ServerMessage m => MessageCodec.EncodeNumbered(number, m),
            _ => [],
        });
        for (var cut = 0; cut < bytes.Length; cut++)
        {
            Assert.False(read(bytes[..cut]).Item1, $"cut at {cut}");
        }

        Assert.False(read([.. bytes, 0]).Item1, "trailing bytes are refused");
        // Code that calls the overload without a number thus cannot accept a numbered packet and
        // silently lose its number.
        Assert.False(RoomKinds[kind] is ClientMessage ? MessageCodec.TryReadClient(bytes, out _) : MessageCodec.TryReadServer(bytes, out _),
            "the plain decoder refuses a numbered packet");
    }

    [Fact]
    public void A_number_of_zero_an_overlong_one_or_one_in_front_of_what_is_never_numbered_is_refused()
    {
        // A well-formed call that is accepted behind a valid number, as the last assertion of this
        // test shows. When it is refused below, the cause is therefore what stands in front of it.
        byte[] call = MessageCodec.Encode(new CallRequestMessage(-1, "x", RelayTarget.Others, []));
        byte up = (byte)MessageTag.NumberedUp;
        // The fifth varint byte supplies bits 28 and up, so only its low four bits fit in 32: 0x1F
        // sets a fifth bit and overflows. Five bytes of 0x80 all say that more follows, so the
        // number has not ended where it must. The remaining rows repeat the prefix, leave out the
        // message, number a kind that takes no number, or use the server's prefix in a client
        // packet.
        byte[][] refused =
        [
            [up, 0, .. call],
            [up, 0xFF, 0xFF, 0xFF, 0xFF, 0x1F, .. call],
            [up, 0x80, 0x80, 0x80, 0x80, 0x80, .. call],
            [up, 1, up, 2, .. call],
            [up, 1],
            [up, 1, .. MessageCodec.Encode(new HelloMessage(2, "_V", "n", "u", null))],
            [up, 1, .. MessageCodec.Encode(new PingMessage(1, 0, 0))],
            [up, 1, .. MessageCodec.Encode(new StateRequestMessage(-1, [1f]))],
            [up, 1, .. MessageCodec.Encode(new RejoinMessage("r", "t", 0))],
            [up, 1, .. MessageCodec.Encode(new ByeMessage(false))],
            [(byte)MessageTag.NumberedDown, 1, .. call],
        ];
        foreach (var packet in refused)
        {
            Assert.False(MessageCodec.TryReadClient(packet, out _, out _), Convert.ToHexString(packet));
        }

        // The server direction follows the same rules. Number 1 is valid in front of room messages
        // such as SpawnedMessage, so here it is the kind, PongMessage or RoomJoinedMessage, that
        // gets the packet refused.
        byte down = (byte)MessageTag.NumberedDown;
        byte[] pong = MessageCodec.Encode(new PongMessage(1, 2, 0, 0));
        byte[] joined = MessageCodec.Encode(new RoomJoinedMessage("r", 1, 1, "t", false, false, 1, 0, 0, true, true, new RoomRules(2, 1, 1), [], [], []));
        foreach (var packet in new byte[][] { [down, 0, .. pong], [down, 1, .. pong], [down, 1, .. joined], [down, 1, down, 1, .. pong] })
        {
            Assert.False(MessageCodec.TryReadServer(packet, out _, out _), Convert.ToHexString(packet));
        }

        // The counterpart of the 0x1F row: 0x0F fills exactly the four bits left, which gives
        // uint.MaxValue, the largest number that is accepted.
        Assert.True(MessageCodec.TryReadClient([up, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. call], out var max, out _));
        Assert.Equal(uint.MaxValue, max);
    }

    [Fact]
    public void Hostile_lengths_and_values_are_refused_without_reading_past_the_end()
    {
        // Announces a name of uint.MaxValue bytes and then ends. The length has to be compared
        // with the bytes left before it is used to slice or allocate.
        byte[] hugeString = [(byte)MessageTag.CallRequest, 2, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F];
        // The three count bytes decode to 127 + 127 * 128 + 3 * 16384 = 65535 arguments, with none
        // following.
        byte[] hugeArgCount = [(byte)MessageTag.StateRequest, 2, 0xFF, 0xFF, 0x03];
        // Five bytes with the continuation bit set call for a sixth, one more than a 32-bit varint
        // may have.
        byte[] overlongVarint = [(byte)MessageTag.DespawnRequest, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01];
        byte[] badBool = [(byte)MessageTag.Bye, 2];
        byte[] badTarget = [(byte)MessageTag.CallRequest, 2, 1, (byte)'x', 9, 0];
        byte[] badArgKind = [(byte)MessageTag.StateRequest, 2, 1, 99];
        byte[] unknownTag = [200];
        // Signed values are zigzag coded, so the byte 1 means -1: a legal view id in the first
        // position, but refused as the key after the name.
        byte[] negativeSealKey = [(byte)MessageTag.SealedCall, 1, 1, (byte)'x', 1, 0];
        foreach (var packet in new[] { hugeString, hugeArgCount, overlongVarint, badBool, badTarget, badArgKind, unknownTag, negativeSealKey, [] })
        {
            Assert.False(MessageCodec.TryReadClient(packet, out _), Convert.ToHexString(packet));
        }

        // A release's entry count is checked against its cap and against the bytes left before anything is made.
        byte[] tooManyEntries = [(byte)MessageTag.SealedRelease, 1, 0, (byte)(WireLimits.MaxPlayersListed + 1), .. new byte[2 * (WireLimits.MaxPlayersListed + 1)]];
        // Claims 65535 entries but holds the two bytes of a single one. The packet above instead
        // brings two bytes for each entry it claims, so a shortage of bytes is not what refuses
        // it.
        byte[] entriesPastTheEnd = [(byte)MessageTag.SealedRelease, 1, 0, 0xFF, 0xFF, 0x03, 2, 0];
        byte[] negativeReleaseKey = [(byte)MessageTag.SealedRelease, 1, 1, 0];
        // The last byte is the entry's flag. With 0 in its place the same packet is accepted
        // further down as one missing entry, so the 7 alone causes the refusal.
        byte[] badEntryFlag = [(byte)MessageTag.SealedRelease, 1, 0, 1, 2, 7];
        foreach (var packet in new[] { tooManyEntries, entriesPastTheEnd, negativeReleaseKey, badEntryFlag })
        {
            Assert.False(MessageCodec.TryReadServer(packet, out _), Convert.ToHexString(packet));
        }

        Assert.True(MessageCodec.TryReadServer([(byte)MessageTag.SealedRelease, 1, 0, 1, 2, 0], out var one), "the same bytes with a fitting count and flag");
        Assert.True(Assert.IsType<SealedReleaseMessage>(one).Entries.Single().IsMissing);

        Assert.False(MessageCodec.TryReadClient(new byte[WireLimits.MaxPacketBytes + 1], out _), "oversized packets are refused");
    }

    /// <summary>
    /// With zigzag coding, 63 and -64 are the last values on each side that fit in one byte (126
    /// and 127), while int.MaxValue and int.MinValue need the full five.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(63)]
    [InlineData(-64)]
    public void Varints_round_trip_at_the_edges(int value)
    {
        var w = new PacketWriter();
        w.WriteVarInt(value);
        var r = new PacketReader(w.Span);
        Assert.Equal(value, r.ReadVarInt());
        // Equal values alone would not show a leftover byte; the reader must also have used up
        // exactly what was written.
        Assert.True(r.CompletedExactly);
    }
}
