using BenchmarkDotNet.Attributes;

namespace KickDuel.Bench.Net;

/// <summary>
/// One round trip per operation on loopback: bare echo, bare relay of the same shape, a room call answered
/// by the other player, and a sealed round (both players seal a call for the next key; until both have the release).
/// </summary>
[MemoryDiagnoser]
public class RelayRoundTripBenchmarks
{
    private BareLiteNetRig? _bare;
    private RoomRelayRig? _room;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new BareLiteNetRig();
        _room = new RoomRelayRig();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare?.Dispose();
        _room?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareEcho() => _bare!.Echo();

    [Benchmark]
    public void BareRelay() => _bare!.Relay();

    [Benchmark]
    public void RoomCallAnswered() => _room!.RoundTrip();

    [Benchmark]
    public void RoomSealedRound() => _room!.SealedRound(out _, out _);
}
