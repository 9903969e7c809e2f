/*
 * Checks when the network indicator shows, using one client on an in-memory hub with a chosen
 * latency, jitter and timeout. Clock, hub and host share virtual time that moves only in Step, so
 * no test waits in real time. Connect must come before any Step that measures, as it installs the
 * session factory and builds the indicator.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.Play;
using KickDuel.Net.Hub;

namespace KickDuel.Game.Tests.Play;

public sealed class NetworkIndicatorTests
{
    private readonly VirtualClock _clock = new();
    private readonly InMemoryHub _hub;
    private readonly HeadlessHost _host;
    private HubSession? _session;

    public NetworkIndicatorTests()
    {
        _hub = new InMemoryHub(new DeviceClockTimeSource(_clock), seed: 3);
        _host = new HeadlessHost("A", clock: _clock);
    }

    [Theory]
    [InlineData(20, 0, false)]
    [InlineData(39, 0, false)]
    [InlineData(41, 0, true)]
    [InlineData(60, 15, true)]
    public void Shows_only_while_the_round_trip_exceeds_80_ms(double oneWayMs, double jitterMs, bool shown)
    {
        var indicator = Connect(new HubLinkOptions { LatencyMs = oneWayMs, JitterMs = jitterMs });

        Step(3);

        Assert.Equal(shown, _host.Run(() => indicator.IsShown));
        // The round trip is twice the one-way delay, give or take jitter and 1 ms: 39 gives 78 and
        // stays hidden, 41 gives 82 and shows, and 60 with 15 jitter gives 89 to 151.
        Assert.InRange(_host.Run(() => MultiplayerService.RoundTripMs), (2 * (oneWayMs - jitterMs)) - 1, (2 * (oneWayMs + jitterMs)) + 1);
    }

    [Fact]
    public void A_stalled_link_shows_before_its_next_answer_and_a_lost_one_shows_nothing()
    {
        var indicator = Connect(new HubLinkOptions { LatencyMs = 10, TimeoutMs = 3000 });
        Step(1);
        Assert.False(_host.Run(() => indicator.IsShown));

        _session!.CutLink();
        // Well short of the 3 s timeout, so the link still counts as connected while its answer is
        // overdue.
        Step(0.6);
        Assert.True(_host.Run(() => indicator.IsShown));

        // Once the link is declared dead there is no round trip to show.
        Step(3);
        Assert.False(_host.Run(() => MultiplayerService.IsConnected));
        Assert.False(_host.Run(() => indicator.IsShown));
    }

    [Fact]
    public void Hidden_before_any_connection() =>
        Assert.False(_host.Run(() =>
        {
            var indicator = NetworkIndicator.Build(new SceneObject("UI"));
            // True if either half is wrong: the indicator shows, or a round trip exists before
            // connecting, when it must be NaN.
            return indicator.IsShown || !double.IsNaN(MultiplayerService.RoundTripMs);
        }));

    private NetworkIndicator Connect(HubLinkOptions link)
    {
        var indicator = _host.Run(() =>
        {
            // Keeps the created session so that a test can cut its link later.
            MultiplayerClient.Current.UseSessions(() => _session = _hub.CreateSession(link));
            MultiplayerService.SetLocalNickName("alice");
            MultiplayerService.SetUserId("alice-id");
            MultiplayerService.Connect("_PRODUCT_PENALTY_1.0.0");
            return NetworkIndicator.Build(new SceneObject("UI"));
        });
        for (var t = 0.0; t < 5 && !_host.Run(() => MultiplayerService.IsConnected); t += HeadlessHost.DefaultFrame)
        {
            Step(HeadlessHost.DefaultFrame);
        }

        Assert.True(_host.Run(() => MultiplayerService.IsConnected));
        return indicator;
    }

    private void Step(double seconds)
    {
        for (var t = 0.0; t < seconds; t += HeadlessHost.DefaultFrame)
        {
            // Time moves first, then the hub delivers what has come due, then the host's frame
            // sees it.
            _clock.Advance(HeadlessHost.DefaultFrame);
            _hub.Pump();
            _host.RunFrames(1);
        }
    }
}
