/*
 * Makes hostile packets at several depths: Next bends encoded bytes, Semantic encodes odd values
 * correctly, and Datagram imitates the layer below. Numbered then wraps a finished packet in a
 * sequence number, with the caller keeping the count per connection. Every choice, Pick included,
 * draws from one Random, so the packets depend on the order of calls as well as on the seed, and
 * one added draw shifts everything after it.
 */
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;

namespace KickDuel.Net.Tests.Hostile;

/// <summary>Random and mutated client packets from a seeded source: valid messages bent in the ways parsers break.</summary>
public sealed class PacketMutator(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>
    /// Encoded once and only read afterwards: Next edits a list copy, so a mutation never leaks
    /// into later packets.
    /// </summary>
    private readonly byte[][] _corpus =
    [
        .. new ClientMessage[]
        {
            JoinAnyMessage.Instance,
            new MakeRoomMessage("fz", new RoomRules(4, 1000, 500)),
            new RejoinMessage("fz", "00", 0),
            LeaveRoomMessage.Instance,
            new SetRoomFlagMessage(RoomFlag.Open, false),
            new SetPropertiesMessage([new("#rt", 5), new("k", "v")]),
            new SpawnRequestMessage(1, "P", new Vec3(1, 2, 3), Vec3.Zero, 0),
            new DespawnRequestMessage(1),
            new CallRequestMessage(-1, "AskOpponentRPC", RelayTarget.AllBuffered, ["M", 1200, 1.5f, new Vec3(0, 1, 0), true]),
            new CallRequestMessage(1, "DieByRPC", RelayTarget.Others, ["BOTH"]),
            new SealedCallMessage(-1, "GotKickPosRPC", 2, [3]),
            new StateRequestMessage(1, [true, new Vec3(1, 2, 3)]),
            new PingMessage(1, 1, 3),
            new ByeMessage(false),
            new HelloMessage(WireLimits.ProtocolVersion, "_PRODUCT_PENALTY_1.0.0", "n", "u", "t"),
        }.Select(MessageCodec.Encode),
        MessageCodec.EncodeNumbered(1, new CallRequestMessage(-1, "AskOpponentRPC", RelayTarget.Others, [1])),
        MessageCodec.EncodeNumbered(300, new SetPropertiesMessage([new("k", 1)])),
        MessageCodec.Encode(new PingMessage(1, 1, uint.MaxValue)),
    ];

    public byte[] Next()
    {
        var kind = _random.Next(10);
        // One packet in ten is pure noise of 0 to 159 bytes, so callers must cope with an empty
        // array.
        if (kind == 0)
        {
            var junk = new byte[_random.Next(0, 160)];
            _random.NextBytes(junk);
            return junk;
        }

        var bytes = _corpus[_random.Next(_corpus.Length)].ToList();
        var edits = 1 + _random.Next(3);
        // One to three edits pile up on the same copy. A cut at index 0 empties it, and the count
        // check then ends the loop before an edit indexes into nothing.
        for (var i = 0; i < edits && bytes.Count > 0; i++)
        {
            var at = _random.Next(bytes.Count);
            switch (_random.Next(6))
            {
                // Flips a single bit, so this edit always changes the byte, while the random byte
                // in the next case may equal the old one.
                case 0: bytes[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: bytes[at] = (byte)_random.Next(256); break;
                // Cuts the tail: at index 3 of 10 bytes, the first 3 remain.
                case 2: bytes.RemoveRange(at, bytes.Count - at); break;
                case 3: bytes.Insert(at, (byte)_random.Next(256)); break;
                case 4: bytes[at] = _random.Next(2) == 0 ? (byte)0xFF : (byte)0x80; break;
                // Appends a second whole packet, leaving trailing bytes after a message that may
                // itself be valid.
                default: bytes.AddRange(_corpus[_random.Next(_corpus.Length)]); break;
            }
        }

        return [.. bytes];
    }

    /// <summary>Bytes that look like a transport-level datagram: a plausible header byte, then noise.</summary>
    public byte[] Datagram()
    {
        // At least one byte long, because the header is written to index 0.
        var d = new byte[_random.Next(1, 120)];
        _random.NextBytes(d);
        d[0] = (byte)_random.Next(0, 24);
        return d;
    }

    /// <summary>A well-formed message with hostile values: unknown views, "#" keys, NaNs, bogus tokens, bad settings.</summary>
    public byte[] Semantic()
    {
        // Weighted over 14 outcomes: three for calls, two each for sealed calls and states, one
        // for each other case. Sealed calls mostly use the numbers 0 to 5, so that seals from
        // different senders meet under the same number.
        ClientMessage m = _random.Next(14) switch
        {
            0 or 1 or 2 => new CallRequestMessage(View(), Name(), (RelayTarget)_random.Next(4), Args()),
            12 or 13 => new SealedCallMessage(View(), Name(), _random.Next(8) == 0 ? _random.Next() : _random.Next(6), Args()),
            3 or 4 => new StateRequestMessage(View(), Args()),
            5 => new SetPropertiesMessage(Enumerable.Range(0, _random.Next(1, 8)).Select(_ => new KeyValuePair<string, PropertyValue>(
                _random.Next(3) switch { 0 => "#rt", 1 => "!first", _ => Name() }, _random.Next(2) == 0 ? PropertyValue.Of(_random.Next()) : PropertyValue.Of(Name()))).ToList()),
            6 => new SpawnRequestMessage((uint)_random.Next(), Name(), Vector(), Vector(), (byte)_random.Next(256)),
            7 => new DespawnRequestMessage(View()),
            8 => new MakeRoomMessage(Name(), new RoomRules(_random.Next(-2, 40), _random.Next(-5, 700_000), _random.Next(-5, 700_000))),
            9 => _random.Next(3) switch { 0 => JoinAnyMessage.Instance, 1 => LeaveRoomMessage.Instance, _ => new RejoinMessage(Name(), Name(), (uint)_random.Next()) },
            10 => new SetRoomFlagMessage((RoomFlag)_random.Next(2), _random.Next(2) == 0),
            _ => new PingMessage(_random.Next(4) == 0 ? double.NaN : _random.NextDouble() * 1e9, (uint)_random.Next(4), (uint)_random.Next(-1, 50)),
        };
        return MessageCodec.Encode(m);
    }

    /// <summary>
    /// Numbers a room message as the next after <paramref name="sent"/>, now and then with a number
    /// repeated, skipped ahead, zero or the largest there is; other packets are left as they are.
    /// </summary>
    public byte[] Numbered(byte[] packet, ref uint sent)
    {
        // The length is tested first because the tag is the first byte. A mutated tag counts as it
        // stands, so a damaged packet is numbered only if its tag still says so.
        if (packet.Length == 0 || !MessageCodec.IsNumbered((MessageTag)packet[0]))
        {
            return packet;
        }

        // 37 of 40 packets get the right number. With sent at 7, that is 8; the others get 7
        // again, 9 to 1008, or the maximum. Before anything was sent, the repeat yields zero.
        var seq = _random.Next(40) switch
        {
            0 => sent,
            1 => sent + 2 + (uint)_random.Next(1000),
            2 => uint.MaxValue,
            _ => sent + 1,
        };
        // Only the right number moves the count. After a skip from 7 to 9 the next packet still
        // goes out as 8, so one bad number does not spoil the rest of the connection.
        if (seq == sent + 1)
        {
            sent = seq;
        }

        var w = new PacketWriter();
        w.WriteByte((byte)MessageTag.NumberedUp);
        w.WriteVarUInt(seq);
        w.WriteBytes(packet);
        return w.ToArray();
    }

    public int Pick(int n) => _random.Next(n);

    /// <summary>
    /// Half the ids fall in 1 to 39, so that separate messages can name the same view; a quarter
    /// are -1 to -4 and a quarter any non-negative int.
    /// </summary>
    private int View() => _random.Next(4) switch { 0 => _random.Next(), 1 => -_random.Next(1, 5), _ => _random.Next(1, 40) };

    private string Name() => _random.Next(4) switch
    {
        0 => "ReadyRPC",
        1 => string.Empty,
        2 => new string((char)('a' + _random.Next(26)), _random.Next(1, 64)),
        _ => "n" + _random.Next(50),
    };

    private Vec3 Vector() => new(Float(), Float(), Float());

    private float Float() => _random.Next(8) switch { 0 => float.NaN, 1 => float.PositiveInfinity, _ => (float)(_random.NextDouble() * 100 - 50) };

    /// <summary>
    /// Up to five arguments, some of them strings of 800 to 999 characters, so a single call can
    /// grow to several thousand bytes.
    /// </summary>
    private CallArg[] Args() => Enumerable.Range(0, _random.Next(0, 6)).Select(_ => _random.Next(5) switch
    {
        0 => CallArg.Of(_random.Next(2) == 0),
        1 => CallArg.Of(_random.Next(int.MinValue, int.MaxValue)),
        2 => CallArg.Of(Float()),
        3 => CallArg.Of(_random.Next(4) == 0 ? new string('x', _random.Next(800, 1000)) : Name()),
        _ => CallArg.Of(Vector()),
    }).ToArray();
}
