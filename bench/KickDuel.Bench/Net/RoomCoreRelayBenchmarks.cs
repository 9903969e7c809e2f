using BenchmarkDotNet.Attributes;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;

namespace KickDuel.Bench.Net;

/// <summary>The room core's own cost per relayed message (decode, rules, encode), without any socket.</summary>
[MemoryDiagnoser]
public class RoomCoreRelayBenchmarks
{
    private readonly byte[] _call = MessageCodec.Encode(new CallRequestMessage(-1, "GotKickPosRPC", RelayTarget.Others, [3, 1.5f]));
    private readonly byte[] _state = MessageCodec.Encode(new StateRequestMessage(-1, [new Vec3(1, 2, 3)]));
    private RoomCore _core = null!;

    [GlobalSetup]
    public void Setup()
    {
        _core = new RoomCore(new RoomCoreOptions { MessagesPerSecond = 1e12, BytesPerSecond = 1e15 }, new NullTransport(), SystemTimeSource.Instance);
        for (var i = 1; i <= 2; i++)
        {
            _core.Connected(i);
            _core.Receive(i, MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, RoomCoreOptions.DefaultGameVersion, "p", "u", null)), PacketChannel.Ordered);
        }

        _core.Receive(1, MessageCodec.Encode(new MakeRoomMessage("bench", new RoomRules(2, 5000, 1000))), PacketChannel.Ordered);
        _core.Receive(2, MessageCodec.Encode(JoinAnyMessage.Instance), PacketChannel.Ordered);
    }

    [Benchmark]
    public void RelayCall() => _core.Receive(1, _call, PacketChannel.Ordered);

    [Benchmark]
    public void RelayState() => _core.Receive(1, _state, PacketChannel.Sequenced);

    private sealed class NullTransport : IRoomTransport
    {
        public void Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
        {
        }

        public void Drop(int connectionId, ReadOnlySpan<byte> farewell)
        {
        }

        public void Post(Action work) => work();
    }
}
