using BenchmarkDotNet.Attributes;
using KickDuel.Net.Codec;
using KickDuel.Net.Messages;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Timing;

namespace KickDuel.Bench.Net;

/// <summary>
/// What one pairing costs the room core beside many live matches: two join-or-make requests (the first
/// makes a room, the second fills it), or a private room and a join by its code, then both leave and the
/// room closes. A random join looks at every room, so the figure grows with <see cref="LiveRooms"/>.
/// </summary>
[MemoryDiagnoser]
public class PairingBenchmarks
{
    private static readonly RoomRules Two = new(2, 0, 0);
    private readonly ManualTimeSource _clock = new(0);
    private readonly CodeTransport _transport = new();
    private readonly byte[] _leave = MessageCodec.Encode(LeaveRoomMessage.Instance);
    private RoomCore _core = null!;
    private int _serial;

    [Params(100, 10_000)]
    public int LiveRooms { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _core = new RoomCore(
            new RoomCoreOptions
            {
                MessagesPerSecond = 1e12,
                BytesPerSecond = 1e15,
                MaxRoomsPerAccount = int.MaxValue,
                MaxRoomsCreatedPerMinute = int.MaxValue,
                MaxWrongCodesPerMinute = int.MaxValue,
                ServerTimeOffsetMs = 0,
            },
            _transport,
            _clock);
        for (var i = 1; i <= (2 * LiveRooms) + 2; i++)
        {
            _core.Connected(i);
            _core.Receive(i, MessageCodec.Encode(new HelloMessage(WireLimits.ProtocolVersion, RoomCoreOptions.DefaultGameVersion, "p_" + i, "u" + i, null)), PacketChannel.Ordered);
        }

        // The live matches: full and closed, as the master leaves them once the stake is registered.
        for (var r = 0; r < LiveRooms; r++)
        {
            _core.Receive((2 * r) + 3, MessageCodec.Encode(new MakeRoomMessage("live-" + r, new RoomRules(2, 5000, 1000))), PacketChannel.Ordered);
            _core.Receive((2 * r) + 4, MessageCodec.Encode(JoinAnyMessage.Instance), PacketChannel.Ordered);
        }
    }

    /// <summary>The core's 10 ms tick alone (it walks every room), which each pairing below pays once to close its room.</summary>
    [Benchmark(Baseline = true)]
    public void TickOnly()
    {
        _clock.Advance(1);
        _core.Tick();
    }

    [Benchmark]
    public void JoinOrMakePair()
    {
        var name = "pair-" + ++_serial;
        _core.Receive(1, MessageCodec.Encode(new JoinOrMakeMessage(name, Two)), PacketChannel.Ordered);
        _core.Receive(2, MessageCodec.Encode(new JoinOrMakeMessage(name + "b", Two)), PacketChannel.Ordered);
        LeaveBoth();
    }

    [Benchmark]
    public void CodeRoomPair()
    {
        _core.Receive(1, MessageCodec.Encode(new MakeCodeRoomMessage("code-" + ++_serial, Two)), PacketChannel.Ordered);
        _core.Receive(2, MessageCodec.Encode(new JoinByCodeMessage(_transport.Code)), PacketChannel.Ordered);
        LeaveBoth();
    }

    private void LeaveBoth()
    {
        _core.Receive(1, _leave, PacketChannel.Ordered);
        _core.Receive(2, _leave, PacketChannel.Ordered);
        _clock.Advance(1);
        _core.Tick();
    }

    /// <summary>Keeps the last join code the core gave connection 1.</summary>
    private sealed class CodeTransport : IRoomTransport
    {
        public string Code { get; private set; } = string.Empty;

        public void Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
        {
            if (connectionId == 1 && packet.Length > 0 && packet[0] == (byte)MessageTag.RoomJoined
                && MessageCodec.TryReadServer(packet, out var message) && message is RoomJoinedMessage joined
                && joined.Properties.FirstOrDefault(p => p.Key == RoomCore.RoomCodeKey).Value is { IsString: true } code)
            {
                Code = code.Text;
            }
        }

        public void Drop(int connectionId, ReadOnlySpan<byte> farewell)
        {
        }

        public void Post(Action work) => work();
    }
}
