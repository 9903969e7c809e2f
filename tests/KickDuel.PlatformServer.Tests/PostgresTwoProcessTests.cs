using System.Security.Cryptography;

namespace KickDuel.PlatformServer.Tests;

/// <summary>Two real server processes on one PostgreSQL database, as an operator runs them behind a balancer.</summary>
public sealed class PostgresTwoProcessTests : IDisposable
{
    private const string Stake = "100";

    private readonly List<IDisposable> _owned = [];
    private string? _database;

    public void Dispose()
    {
        foreach (var d in Enumerable.Reverse(_owned))
        {
            d.Dispose();
        }

        if (_database is not null)
        {
            PostgresServer.Shared.DropDatabase(_database);
        }
    }

    [PostgresFact]
    public async Task FiftySimultaneousReportsAcrossTwoProcessesSettleTheMatchOnce()
    {
        var pg = PostgresServer.Shared;
        _database = pg.CreateDatabase();
        var secret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        var env = new Dictionary<string, string> { ["PGPASSWORD"] = pg.Password, [PlatformCommandLine.SecretVariable] = secret };
        string[] args = ["--urls", "http://127.0.0.1:0", "--db-provider", "postgres", "--db", pg.ConnectionStringWithoutPassword(_database), "--allow-unpaired-stakes"];

        // Both start at once on the empty database: one runs the migrations, the other waits for it.
        var started = await Task.WhenAll(StartServer(args, env), StartServer(args, env));
        _owned.AddRange(started.Select(s => s.Process));
        var (a, b) = (Client(started[0].BaseUrl), Client(started[1].BaseUrl));

        // The accounts, tokens and consents of one process are the other's.
        var p1 = await SignUp(a, "striker");
        var p2 = await SignUp(b, "keeper");
        await Call(b, p1, HttpMethod.Get, "get-balance/" + p1.Id);
        await Call(a, p2, HttpMethod.Get, "get-balance/" + p2.Id);
        var match = await Call(b, p1, HttpMethod.Post, "playgame", ("gameTypeId", PlatformServerOptions.DefaultGameTypeId), ("player1", p1.Id), ("player2", p2.Id), ("amount", Stake));
        var id = match.Data.GetProperty("_id").GetString()!;

        // 50 at once, each player's reports spread over both processes, all naming player 1. The two first
        // reports meet in different processes: unless one waits for the other, each sees only its own and
        // nobody settles.
        var sends = Enumerable.Range(0, 50).Select(i =>
            Call(i % 4 < 2 ? a : b, i % 2 == 0 ? p1 : p2, HttpMethod.Post, "endgame", ("gameId", id), ("winner", p1.Id))).ToList();
        var replies = await Task.WhenAll(sends);
        Assert.All(replies, r => Assert.False(r.Error, r.Body));

        var target = pg.ConnectionString(_database);
        Assert.Equal([(p1.Id, -100L, "stake"), (p2.Id, -100L, "stake"), (p1.Id, 200L, "payout")], LedgerAudit.EntriesOf(target, id));
        LedgerAudit.AssertBooksBalance(target);
        using (var conn = TestDatabase.Connect(target))
        {
            Assert.Equal(0L, LedgerAudit.Scalar(conn, "SELECT COUNT(*) FROM matches WHERE state = 'open'"));
        }

        Assert.Equal(1100, (await Call(b, p1, HttpMethod.Get, "get-balance/" + p1.Id)).Data.GetInt64());
        Assert.Equal(900, (await Call(a, p2, HttpMethod.Get, "get-balance/" + p2.Id)).Data.GetInt64());
        Assert.All(started, s => Assert.DoesNotContain(pg.Password, s.Process.Log));

        // The room server's word on the settled match is kept and moves nothing, whichever process hears it.
        Assert.False((await Referee(a, secret, id, p1, p2)).Error);
        Assert.Equal(3, LedgerAudit.EntriesOf(target, id).Count);
    }

    /// <summary>The built platform server in a process of its own, once it printed the API's base address. Secrets go in through the environment, never the command line.</summary>
    private static async Task<(ServerProcess Process, Uri BaseUrl)> StartServer(string[] args, Dictionary<string, string> environment)
    {
        const string Listening = "platform server at ";
        var server = new ServerProcess("KickDuel.PlatformServer.dll", args, environment);
        var line = await Task.Run(() => server.WaitForOutputLine(Listening, TimeSpan.FromSeconds(60)));
        if (line is null)
        {
            var log = server.Log;
            server.Dispose();
            throw new InvalidOperationException("the server did not start: " + log);
        }

        return (server, new Uri(line[(line.IndexOf(Listening, StringComparison.Ordinal) + Listening.Length)..].Split(' ')[0]));
    }

    private HttpClient Client(Uri baseUrl)
    {
        var http = new HttpClient { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(60) };
        _owned.Add(http);
        return http;
    }

    private static async Task<Account> SignUp(HttpClient http, string name)
    {
        var reply = await Send(http, HttpMethod.Post, "signup", null, null, ("username", name), ("password", "password-" + name));
        Assert.False(reply.Error, reply.Body);
        return new Account(reply.Data.GetProperty("_id").GetString()!, name, reply.Data.GetProperty("accessToken").GetString()!);
    }

    private static async Task<Reply> Call(HttpClient http, Account who, HttpMethod method, string path, params (string Key, string Value)[] fields)
    {
        var reply = await Send(http, method, path, who.Token, null, fields);
        Assert.False(reply.Error, reply.Body);
        return reply;
    }

    private static Task<Reply> Referee(HttpClient http, string secret, string id, Account p1, Account p2) =>
        Send(http, HttpMethod.Post, "room/referee-result", null, secret, ("gameId", id), ("roomId", "duel"), ("player1", p1.Id), ("player2", p2.Id), ("winner", p1.Id), ("reason", "rounds"));

    private static async Task<Reply> Send(HttpClient http, HttpMethod method, string path, string? token, string? roomSecret, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(method, path);
        if (method == HttpMethod.Post)
        {
            request.Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));
        }

        if (token is not null)
        {
            request.Headers.Add("x-access-token", token);
        }

        if (roomSecret is not null)
        {
            request.Headers.Add("x-room-secret", roomSecret);
        }

        using var response = await http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }
}
