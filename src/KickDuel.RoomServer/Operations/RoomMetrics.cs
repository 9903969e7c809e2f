/*
 * Publishes one room server's figures to Prometheus. The constructor creates each instrument in
 * the object's registry and hooks Update to run before a collection; Update then takes most counts
 * from the attached host in one Inspect call, reads two more from the host directly, and writes
 * them all into the gauges and counters. The relay histogram is fed the other way, by calls to
 * ObserveRelay. The host's options take that method, so this object is built before its host and
 * Attach joins the two afterwards.
 */
using KickDuel.Net.Rooms;
using Prometheus;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// The room server's metrics in its own registry (several servers may share a process). Counts the core
/// keeps already are read from it at each scrape, not counted twice; only the relay latency is observed
/// as it happens, on the socket threads.
/// </summary>
public sealed class RoomMetrics
{
    /// <summary>From a few tens of microseconds (a relay inside one turn) to the 100 ms no game would bear.</summary>
    private static readonly double[] LatencyBuckets = [0.00005, 0.0001, 0.00025, 0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1];

    private readonly Histogram _relayLatency;
    private readonly Gauge _rooms;
    private readonly Gauge _links;
    private readonly Gauge _seated;
    private readonly Counter _received;
    private readonly Counter _sent;
    private readonly Counter _callsRelayed;
    private readonly Counter _statesRelayed;
    private readonly Counter _drops;
    private readonly Counter _kicks;
    private readonly Counter _rejoins;
    private readonly Counter _malformed;
    private readonly Counter _rateLimited;
    private readonly Counter _unexpected;
    private readonly Counter _redirects;
    private RoomServerHost? _host;

    public RoomMetrics()
    {
        // Registry is set by its property initializer, which runs before this body, so it can be
        // used here although it is declared further down.
        var f = Metrics.WithCustomRegistry(Registry);
        _relayLatency = f.CreateHistogram("kickduel_room_relay_latency_seconds", "From a call's or state's arrival to its relay going to the socket.", new HistogramConfiguration { Buckets = LatencyBuckets });
        _rooms = f.CreateGauge("kickduel_room_rooms", "Rooms open.");
        _links = f.CreateGauge("kickduel_room_links", "Client links connected (seated or not).");
        _seated = f.CreateGauge("kickduel_room_players_seated", "Players with a live link to their seat.");
        _received = f.CreateCounter("kickduel_room_messages_received_total", "Datagrams received from clients.");
        _sent = f.CreateCounter("kickduel_room_messages_sent_total", "Datagrams handed to the socket for clients.");
        _callsRelayed = f.CreateCounter("kickduel_room_calls_relayed_total", "Calls relayed to a room.");
        _statesRelayed = f.CreateCounter("kickduel_room_states_relayed_total", "State updates relayed to a room.");
        _drops = f.CreateCounter("kickduel_room_drops_total", "Seated players whose link was lost without a leave (the seat waits for a rejoin).");
        _kicks = f.CreateCounter("kickduel_room_kicks_total", "Links dropped for misbehaving (malformed, rate, sequence).");
        // Because of the label, a series exists only once Update has asked for it through
        // WithLabels; until a host is attached, neither kind is exported.
        _rejoins = f.CreateCounter("kickduel_room_rejoins_total", "Rejoins that took a held seat back.", new CounterConfiguration { LabelNames = ["kind"] });
        _malformed = f.CreateCounter("kickduel_room_malformed_total", "Malformed or unexpected client messages.");
        _rateLimited = f.CreateCounter("kickduel_room_rate_limited_total", "Links over their message or byte rate.");
        _unexpected = f.CreateCounter("kickduel_room_unexpected_errors_total", "Exceptions caught at the server's event boundary (0 on a sound server).");
        _redirects = f.CreateCounter("kickduel_room_redirects_total", "Joins sent to a room on another server of the cluster.");
        Registry.AddBeforeCollectCallback(Update);
    }

    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    /// <summary>The server whose counts the scrapes read.</summary>
    public void Attach(RoomServerHost host) => _host = host;

    /// <summary>For <see cref="RoomServerOptions.RelayLatency"/>: allocation-free, safe on any thread.</summary>
    public void ObserveRelay(double seconds) => _relayLatency.Observe(seconds);

    private void Update()
    {
        if (_host is not { } host)
        {
            // A scrape can come before Attach; the gauges and unlabelled counters then show their
            // initial zeros.
            return;
        }

        // The delegate hands back plain numbers: Copy reads the stats while Inspect is running, so
        // the core's stats object is not read after the call has returned.
        var (rooms, links, seated, stats, redirects) = host.Inspect(c => (c.RoomCount, c.ConnectionCount, c.SeatedCount, Copy(c.Stats), c.Redirects));
        _rooms.Set(rooms);
        _links.Set(links);
        _seated.Set(seated);
        // IncTo raises a counter to the given total and leaves it alone when the total is not
        // higher, so it must get running totals, not differences: 40 at one scrape and 55 at the
        // next leave the counter at 55, not 95.
        _received.IncTo(stats.PacketsReceived);
        // Read from the host outside Inspect, like UnexpectedErrors below, so it may be slightly
        // newer than the figures around it.
        _sent.IncTo(host.MessagesSent);
        _callsRelayed.IncTo(stats.CallsRelayed);
        _statesRelayed.IncTo(stats.StatesRelayed);
        _drops.IncTo(stats.SeatsLost);
        _kicks.IncTo(stats.Kicked);
        _rejoins.WithLabels("resumed").IncTo(stats.Resumed);
        _rejoins.WithLabels("snapshot").IncTo(stats.SnapshotRejoins);
        _malformed.IncTo(stats.Malformed);
        _rateLimited.IncTo(stats.RateLimited);
        _unexpected.IncTo(host.UnexpectedErrors);
        _redirects.IncTo(redirects);
    }

    private static (long PacketsReceived, long CallsRelayed, long StatesRelayed, long SeatsLost, long Kicked, long Resumed, long SnapshotRejoins, long Malformed, long RateLimited) Copy(RoomCoreStats s) =>
        (s.PacketsReceived, s.CallsRelayed, s.StatesRelayed, s.SeatsLost, s.Kicked, s.Resumed, s.SnapshotRejoins, s.Malformed, s.RateLimited);
}
