/*
 * Runs the server application inside the test process and observes it over real HTTP and through
 * loopback game clients. Start brings the app up or fails with its error text, Get fetches one
 * endpoint, and Metrics turns the metrics page into numbers by sample name. The first test scrapes
 * before, during and after a match, and its steps must stay in order because each scrape is
 * compared with what happened just before it. The second points the platform address at a port
 * where nothing should listen and compares liveness with readiness.
 */
using System.Globalization;
using System.Net;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;
using KickDuel.RoomServer;
using KickDuel.RoomServer.Operations;

namespace KickDuel.Net.Tests.Server;

/// <summary>The standalone composition in-process: its HTTP endpoints, and metrics that follow a match.</summary>
public sealed class ServerOperationsTests
{
    /// <summary>
    /// Shared by the tests; the 10 s limit makes a hanging endpoint fail sooner than the client's
    /// default of 100 s would.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task Health_answers_and_the_metrics_follow_a_match_its_drop_and_its_rejoin()
    {
        // Port 0 lets the system choose free ports, so the real HTTP address has to be read from
        // the running app.
        using var app = Start(new RoomServerSettings { Port = 0, HttpPort = 0 });
        var http = app.HttpAddress!;
        Assert.Equal((HttpStatusCode.OK, "ok\n"), await Get(http, "healthz"));
        Assert.Equal((HttpStatusCode.OK, "ready\n"), await Get(http, "readyz"));
        Assert.Equal(HttpStatusCode.NotFound, (await Get(http, "admin")).Status);
        using (var post = await Http.PostAsync(new Uri(http, "metrics"), null))
        {
            Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);
        }

        var before = await Metrics(http);
        Assert.Equal(0, before["kickduel_room_rooms"]);

        using var b = new LoopbackBackend(app.Server);
        var (a, bb) = b.Pair(new RoomRules(2, 30_000, 1000));
        for (var i = 0; i < 20; i++)
        {
            a.Call(-9, "Kick", RelayTarget.Others, i);
        }

        // The marker is one more call after the 20 kicks, which is where the 21 in the checks
        // below comes from. Waiting for it before the scrape lets the kicks be relayed and counted
        // first.
        b.Marker(a, bb, "End");
        var during = await Metrics(http);
        Assert.Equal((1, 2, 2), (during["kickduel_room_rooms"], during["kickduel_room_links"], during["kickduel_room_players_seated"]));
        Assert.True(during["kickduel_room_calls_relayed_total"] >= 21, "calls relayed");
        // Measured against the first scrape; joining and other traffic counts too, so this is a
        // lower bound.
        Assert.True(during["kickduel_room_messages_received_total"] > before["kickduel_room_messages_received_total"] + 20);
        Assert.True(during["kickduel_room_messages_sent_total"] > 21);
        Assert.True(during["kickduel_room_relay_latency_seconds_count"] >= 21, "relays measured");
        Assert.True(during["kickduel_room_relay_latency_seconds_sum"] > 0);

        // The server notices a silent link after its time-out (5 s); the devices are serviced meanwhile.
        b.DropLink(bb);
        // The 10 s budget is twice the server's time-out, which leaves room for a slow machine.
        Assert.True(b.WaitUntil(() => app.Server.Inspect(c => c.Stats.SeatsLost) == 1, 10_000), "the server saw the link die");
        Assert.Equal(1, (await Metrics(http))["kickduel_room_drops_total"]);
        Assert.True(bb.Session.Rejoin());
        Assert.True(b.WaitUntil(() => bb.Has<RoomJoinedEvent>(e => e.IsRejoin), 5000), "B rejoins");
        var after = await Metrics(http);
        // Either way of restoring the seat is accepted, but together they must count exactly one
        // rejoin. The label is part of the sample's key in the dictionary.
        Assert.Equal(1, after["kickduel_room_rejoins_total{kind=\"resumed\"}"] + after["kickduel_room_rejoins_total{kind=\"snapshot\"}"]);
        Assert.Equal(0, after["kickduel_room_unexpected_errors_total"]);
    }

    [Fact]
    public async Task A_server_whose_platform_does_not_answer_is_alive_but_not_ready_and_says_why()
    {
        var secret = Path.GetTempFileName();
        File.WriteAllText(secret, "test-secret\n");
        try
        {
            var dead = FreePort.Tcp();
            var settings = new RoomServerSettings { Port = 0, HttpPort = 0, PlatformUrl = $"http://127.0.0.1:{dead.ToString(CultureInfo.InvariantCulture)}/api/v1/", AuthSecretFile = secret };
            using var app = Start(settings);
            // Liveness must not depend on the platform, or an outage there would make this server
            // look dead too.
            Assert.Equal(HttpStatusCode.OK, (await Get(app.HttpAddress!, "healthz")).Status);
            var (status, text) = await Get(app.HttpAddress!, "readyz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            // The probe goes to /healthz at the root of the platform's host, not below /api/v1/.
            // Only the start is compared, so details may follow.
            Assert.StartsWith($"not ready: the platform at http://127.0.0.1:{dead.ToString(CultureInfo.InvariantCulture)}/healthz has not answered", text);
        }
        finally
        {
            File.Delete(secret);
        }
    }

    private static RoomServerApp Start(RoomServerSettings settings)
    {
        // Collects the start-up errors so that a null app fails the test with the reason.
        var errors = new StringWriter();
        var app = RoomServerApp.TryStart(settings, null, errors, consoleLifetime: false);
        Assert.True(app is not null, errors.ToString());
        return app;
    }

    private static async Task<(HttpStatusCode Status, string Text)> Get(Uri root, string path)
    {
        using var reply = await Http.GetAsync(new Uri(root, path));
        return (reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>The exposition's samples by name and labels (comments skipped).</summary>
    private static async Task<Dictionary<string, double>> Metrics(Uri root)
    {
        var (status, text) = await Get(root, "metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        // A line such as kickduel_room_rooms 1 splits at the space into key and value. A label
        // value containing a space would break this split, and a sample listed twice makes
        // ToDictionary throw, which fails the test.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.StartsWith('#'))
            .Select(l => l.Split(' '))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
    }
}
