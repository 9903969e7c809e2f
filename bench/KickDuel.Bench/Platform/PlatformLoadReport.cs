/*
 * Measures throughput of one kind of platform work and prints it against a bare route of the same
 * server. Run starts a rig, signs up two players per client and builds two delegates taking a
 * client index, one for the static route and one for the measured work. Measure drives either
 * delegate with one sequential loop per client and returns completed operations with the time they
 * took. After a discarded warm-up, Run alternates the two in short blocks, sums each side
 * separately and divides at the end. Client c uses only players 2c and 2c+1, so clients never
 * share a player.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace KickDuel.Bench.Platform;

/// <summary>
/// Requests per second against the SQLite-backed platform server on loopback, each beside the static
/// "gametypes" route of the same server in the same run (the cost of HTTP alone):
/// <c>--platform-balance [SECONDS] [CLIENTS]</c> measures "get-balance/{id}" (a read plus the play-intent write);
/// <c>--platform-matches [SECONDS] [CLIENTS]</c> measures whole staked matches: both players' balance checks,
/// "playgame", and both "endgame" reports, which settle the match (5 requests, 4 write transactions);
/// <c>--platform-refereed [SECONDS] [CLIENTS]</c> the same with the room server's claim and result in place of
/// the reports (5 requests, 4 write transactions).
/// </summary>
public static class PlatformLoadReport
{
    public static void RunBalance(int seconds, int clients) => Run("balance", seconds, clients);

    public static void RunMatches(int seconds, int clients) => Run("matches", seconds, clients);

    public static void RunRefereed(int seconds, int clients) => Run("refereed", seconds, clients);

    /// <summary>
    /// The kind picks both the work and the label: "balance" and "refereed" are matched by name,
    /// and anything else runs the path with two player reports.
    /// </summary>
    private static void Run(string kind, int seconds, int clients)
    {
        using var rig = new PlatformRig(clients);
        var players = Task.WhenAll(Enumerable.Range(0, clients * 2).Select(_ => rig.SignUp())).GetAwaiter().GetResult();
        Func<int, Task> staticRoute = _ => rig.Send(HttpMethod.Get, "gametypes", null);
        // Matches played per client. Each slot is touched only by its own client's loop, one match
        // at a time, so the plain increment needs no lock.
        var round = new int[clients];
        Func<int, Task> measured = kind == "balance"
            ? c => rig.Send(HttpMethod.Get, "get-balance/" + players[2 * c].Id, players[2 * c].Token)
            : async c =>
            {
                var (p1, p2) = (players[2 * c], players[(2 * c) + 1]);
                var room = "bench-room-" + c;
                await rig.Send(HttpMethod.Get, "get-balance/" + p1.Id, p1.Token);
                await rig.Send(HttpMethod.Get, "get-balance/" + p2.Id, p2.Token);
                // The ticket is issued anew for each match, for this room and these two ids,
                // although the room name stays the same for the client.
                var match = await rig.Send(HttpMethod.Post, "playgame", p1.Token,
                [
                    new("gameTypeId", rig.GameTypeId), new("player1", p1.Id), new("player2", p2.Id), new("amount", "100"), new("pairTicket", rig.Ticket(room, p1.Id, p2.Id)),
                ]);
                var id = match.GetProperty("_id").GetString()!;
                // Winners alternate, p1 in round 0 and p2 in round 1, so the stakes of 100 don't
                // all go one way.
                var winner = round[c]++ % 2 == 0 ? p1.Id : p2.Id;
                JsonElement settled;
                if (kind == "refereed")
                {
                    KeyValuePair<string, string>[] seat = [new("gameId", id), new("roomId", room), new("player1", p1.Id), new("player2", p2.Id)];
                    await rig.Send(HttpMethod.Post, "room/referee-claim", null, seat, asRoom: true);
                    settled = await rig.Send(HttpMethod.Post, "room/referee-result", null, [.. seat, new("winner", winner), new("reason", "rounds")], asRoom: true);
                }
                else
                {
                    await rig.Send(HttpMethod.Post, "endgame", p1.Token, [new("gameId", id), new("winner", winner)]);
                    settled = await rig.Send(HttpMethod.Post, "endgame", p2.Token, [new("gameId", id), new("winner", winner)]);
                }

                // Send already throws on an error envelope; this catches a successful reply that
                // leaves the match open, which would otherwise count as a completed one.
                if (!settled.GetProperty("status").GetBoolean())
                {
                    throw new InvalidOperationException("match not settled after its last report");
                }
            };

        var label = kind switch
        {
            "balance" => "get-balance requests",
            "refereed" => "refereed matches (2 balance checks + playgame + claim + result)",
            _ => "staked matches (2 balance checks + playgame + 2 endgame)",
        };
        // Warm-up of one second each, results dropped, so first-use costs such as JIT and opening
        // connections stay out of the figures.
        Measure(staticRoute, clients, 1);
        Measure(measured, clients, 1);
        // Alternate in blocks so drift in the machine's load hits both alike.
        double staticOps = 0, staticTime = 0, measuredOps = 0, measuredTime = 0;
        // Each block is split evenly between the two sides: 10 seconds give 5 blocks of 2 s, 1 s
        // per side. The minimums make a 1 second request run 2 blocks of 1 s.
        var blocks = Math.Max(2, seconds / 2);
        var blockSeconds = Math.Max(1.0, seconds / (double)blocks);
        for (var b = 0; b < blocks; b++)
        {
            var s = Measure(staticRoute, clients, blockSeconds / 2);
            staticOps += s.Ops;
            staticTime += s.Seconds;
            var m = Measure(measured, clients, blockSeconds / 2);
            measuredOps += m.Ops;
            measuredTime += m.Seconds;
        }

        var staticRate = staticOps / staticTime;
        var measuredRate = measuredOps / measuredTime;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Platform server on loopback, SQLite WAL synchronous=FULL, {clients} concurrent clients, {seconds} s:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  static gametypes:  {staticRate,10:N0} requests/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {label}: {measuredRate,10:N0} /s"));
        // One match is five requests, so 100 matches/s print as 500 requests/s, comparable with
        // the static route.
        if (kind != "balance")
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  = {measuredRate * 5,10:N0} requests/s, {measuredRate * 5 / staticRate:P1} of the static route's rate"));
        }
        else
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  = {measuredRate / staticRate:P1} of the static route's rate"));
        }
    }

    private static (long Ops, double Seconds) Measure(Func<int, Task> op, int clients, double seconds)
    {
        long ops = 0;
        var watch = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        var workers = Enumerable.Range(0, clients).Select(async c =>
        {
            // The deadline is checked only between operations, so one begun in time finishes and
            // counts; the returned time is read after the last worker ends and covers that
            // overrun. A failing operation ends its own loop, and the exception surfaces once the
            // other workers are done.
            while (watch.Elapsed < until)
            {
                await op(c);
                Interlocked.Increment(ref ops);
            }
        });
        Task.WhenAll(workers).GetAwaiter().GetResult();
        return (ops, watch.Elapsed.TotalSeconds);
    }
}
