using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session;
using KickDuel.Net.Timing;

namespace KickDuel.Net.Hub;

/// <summary>
/// The room core with direct delivery on a virtual clock, for several devices in one process. Every
/// message still goes through the real codec. Latency, jitter, loss and cut links come from a seeded
/// random source. Single-threaded: the owner calls <see cref="Pump"/> once per step.
/// </summary>
public sealed partial class InMemoryHub : IRoomTransport
{
    private readonly ITimeSource _clock;
    private readonly Random _random;
    private readonly PriorityQueue<Action, (double At, long Order)> _queue = new();
    private readonly Dictionary<int, HubLink> _links = [];
    private readonly List<HubSession> _sessions = [];
    private long _order;
    private int _nextConnectionId;
    private double _deliveryNow = double.NaN;

    /// <param name="options">The room core's settings; by default everything random is drawn from <paramref name="seed"/>.</param>
    /// <param name="sink">With the default settings: where the rooms' referees report (none: no referee).</param>
    /// <param name="referees">With the default settings: the referees by game version.</param>
    /// <param name="platform">With the default settings: the login check and pairing secret (none: logins unchecked, no "!pair").</param>
    public InMemoryHub(
        ITimeSource clock,
        int seed,
        RoomCoreOptions? options = null,
        IMatchResultSink? sink = null,
        IReadOnlyDictionary<string, Func<IRefereeContext, IRoomReferee>>? referees = null,
        HubPlatformAuth? platform = null)
    {
        _clock = clock;
        _random = new Random(seed);
        var tokens = new Random(seed ^ 0x5EA7);
        var draws = new Random(seed ^ 0xF125);
        options ??= new RoomCoreOptions
        {
            ServerTimeOffsetMs = _random.Next(0, int.MaxValue),
            SeatTokenFactory = () => Convert.ToHexString(BitConverter.GetBytes(tokens.NextInt64())),
            RandomBelow = draws.Next,
            ResultSink = sink,
            Referees = referees,
            Verifier = platform?.Blocking,
            PairingSecret = platform?.PairingSecret,
            WallClock = platform?.WallClock ?? TimeProvider.System,
        };
        Core = new RoomCore(options, this, new DeliveryClock(this));
    }

    public RoomCore Core { get; }

    public HubSession CreateSession(HubLinkOptions? link = null, SessionOptions? options = null)
    {
        var session = new HubSession(this, _clock, link ?? HubLinkOptions.Instant, options ?? new SessionOptions());
        _sessions.Add(session);
        return session;
    }

    /// <summary>Delivers everything due by now, then lets the room core expire seats and rooms.</summary>
    public void Pump()
    {
        var now = _clock.NowMs;
        while (_queue.TryPeek(out _, out var key) && key.At <= now)
        {
            var work = _queue.Dequeue();
            _deliveryNow = key.At;
            work();
        }

        _deliveryNow = double.NaN;
        Core.Tick();
        ExpireUnservicedSessions(now);
    }

    void IRoomTransport.Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
    {
        if (_links.TryGetValue(connectionId, out var link) && !link.IsClosed)
        {
            SendDown(link, packet.ToArray(), channel);
        }
    }

    void IRoomTransport.Drop(int connectionId, ReadOnlySpan<byte> farewell)
    {
        if (!_links.Remove(connectionId, out var link) || link.IsClosed)
        {
            return;
        }

        link.IsClosed = true;
        var data = farewell.ToArray();
        var at = OrderedArrival(link, down: true);
        Schedule(at, () =>
        {
            if (!link.IsCut)
            {
                link.Session.Deliver(new Inbound(InboundKind.LinkDown, link.Generation, data, _deliveryNow, ConnectFailCause.Kicked, "Closed by the server."));
            }
        });
    }

    void IRoomTransport.Post(Action work) => Schedule(Now, work);

    private double Now => double.IsNaN(_deliveryNow) ? _clock.NowMs : _deliveryNow;

    private void Schedule(double at, Action work) => _queue.Enqueue(work, (at, _order++));

    private double Delay(HubLinkOptions o)
    {
        var jitter = o.JitterMs > 0 ? (_random.NextDouble() * 2 - 1) * o.JitterMs : 0;
        return Math.Max(0, o.LatencyMs + jitter);
    }

    private bool Lost(HubLinkOptions o) => o.LossRate > 0 && _random.NextDouble() < o.LossRate;

    private double OrderedArrival(HubLink link, bool down)
    {
        var at = Now + Delay(link.Options);
        if (Lost(link.Options))
        {
            at += 2 * link.Options.LatencyMs + 1;
        }

        if (down)
        {
            at = Math.Max(at, link.LastOrderedDown);
            link.LastOrderedDown = at;
        }
        else
        {
            at = Math.Max(at, link.LastOrderedUp);
            link.LastOrderedUp = at;
        }

        return at;
    }

    /// <summary>The core's clock: the arrival time of the packet being delivered, so server stamps are exact.</summary>
    private sealed class DeliveryClock(InMemoryHub hub) : ITimeSource
    {
        public double NowMs => hub.Now;
    }
}
