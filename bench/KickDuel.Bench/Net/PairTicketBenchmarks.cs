using BenchmarkDotNet.Attributes;
using KickDuel.Net.Rooms;

namespace KickDuel.Bench.Net;

/// <summary>
/// The pair ticket's cost: issuing and signing one (the room core, once per staked room as it fills) and
/// checking one (what the platform's "playgame" adds; its own reader does the same HMAC and JSON work).
/// </summary>
[MemoryDiagnoser]
public class PairTicketBenchmarks
{
    private const string Secret = "0123456789abcdef0123456789abcdef0123456789abcdef";
    private string _ticket = null!;

    [GlobalSetup]
    public void Setup() => _ticket = Issue();

    [Benchmark]
    public string Issue() =>
        PairTicket.Issue("alice-1234567890", RoomCoreOptions.DefaultGameVersion, "0123456789abcdef01234567", "76543210fedcba9876543210", TimeProvider.System).Seal(Secret);

    [Benchmark]
    public PairTicket? Check() => PairTicket.Open(_ticket, Secret);
}
