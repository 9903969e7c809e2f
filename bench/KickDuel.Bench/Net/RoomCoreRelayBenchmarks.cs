using BenchmarkDotNet.Attributes;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;

namespace KickDuel.Bench.Net;

/// <summary>
/// The room core's own cost per relayed message (decode, rules, encode, the receiver's replay window),
/// without any socket. Calls go numbered as a device sends them.
/// </summary>
[MemoryDiagnoser]
public class RoomCoreRelayBenchmarks
{
    private readonly byte[] _call = MessageCodec.Encode(new CallRequestMessage(-1, "GotKickPosRPC", RelayTarget.Others, [3, 1.5f]));
    private readonly byte[] _state = MessageCodec.Encode(new StateRequestMessage(-1, [new Vec3(1, 2, 3)]));
    private readonly byte[] _numbered = new byte[64];
    private readonly PacketWriter _ping = new();
    private readonly NullTransport _transport = new();
    private RoomCore _core = null!;
    private uint _sent;

    [GlobalSetup]
    public void Setup()
    {
        _core = new RoomCore(new RoomCoreOptions { MessagesPerSecond = 1e12, BytesPerSecond = 1e15 }, _transport, SystemTimeSource.Instance);
        for (var i = 1; i <= 2; i++)
        {
            _core.Connected(i);
            _core.Receive(i, MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, RoomCoreOptions.DefaultGameVersion, "p", "u", null)), PacketChannel.Ordered);
        }

        _core.Receive(1, MessageCodec.Encode(new MakeRoomMessage("bench", new RoomRules(2, 5000, 1000))), PacketChannel.Ordered);
        _core.Receive(2, MessageCodec.Encode(JoinAnyMessage.Instance), PacketChannel.Ordered);
    }

    /// <summary>The receiver never acknowledges: its window sits at the cap and lets the oldest go on every call.</summary>
    [Benchmark]
    public void RelayCall() => SendCall();

    /// <summary>A ping acknowledges the receiver's stream every 64 calls (the ping's own decode is in the figure).</summary>
    [Benchmark]
    public void RelayCallAcked()
    {
        if ((SendCall() & 63) == 0)
        {
            _ping.Reset();
            PingMessage.Write(_ping, 0, _transport.Stream, _transport.Applied);
            _core.Receive(2, _ping.Span, PacketChannel.Unreliable);
        }
    }

    [Benchmark]
    public void RelayState() => _core.Receive(1, _state, PacketChannel.Sequenced);

    private uint SendCall()
    {
        var seq = ++_sent;
        var header = MessageCodec.WriteNumberedHeader(_numbered, MessageTag.NumberedUp, seq);
        _call.CopyTo(_numbered, header);
        _core.Receive(1, _numbered.AsSpan(0, header + _call.Length), PacketChannel.Ordered);
        return seq;
    }

    /// <summary>Keeps what connection 2 would acknowledge: its stream and the newest number it got.</summary>
    private sealed class NullTransport : IRoomTransport
    {
        public uint Stream { get; private set; }

        public uint Applied { get; private set; }

        public void Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
        {
            if (connectionId != 2 || packet.Length < 2)
            {
                return;
            }

            if (packet[0] == (byte)MessageTag.NumberedDown)
            {
                var r = new PacketReader(packet[1..]);
                Applied = r.ReadVarUInt();
            }
            else if (packet[0] == (byte)MessageTag.RoomJoined && MessageCodec.TryReadServer(packet, out var m) && m is RoomJoinedMessage joined)
            {
                Stream = joined.Stream;
            }
        }

        public void Drop(int connectionId, ReadOnlySpan<byte> farewell)
        {
        }

        public void Post(Action work) => work();
    }
}
