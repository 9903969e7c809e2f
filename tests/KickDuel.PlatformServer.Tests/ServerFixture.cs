using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace KickDuel.PlatformServer.Tests;

/// <summary>A real server on a free loopback port with its own database (of the run's provider), plus a small client.</summary>
public sealed class ServerFixture : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kd-platform-" + Guid.NewGuid().ToString("N"));
    private readonly string _database;
    private int _names;

    /// <summary>A server on a new database of the run's provider, or of <paramref name="provider"/> for a test about one provider.</summary>
    public ServerFixture(Action<PlatformServerOptions>? configure = null, DatabaseProvider? provider = null)
    {
        Directory.CreateDirectory(_dir);
        Options = new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            PasswordIterations = 1000,
            Time = Clock,

            // Most tests are about escrow and settlement, not pairing; the pairing tests turn this off.
            AllowUnpairedStakes = true,
        };
        _database = TestDatabase.Create(Options, _dir, provider ?? TestDatabase.Provider);
        configure?.Invoke(Options);
        Host = PlatformServerHost.Start(Options);
        Http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
    }

    public ManualClock Clock { get; } = new();

    public PlatformServerOptions Options { get; }

    public PlatformServerHost Host { get; }

    public HttpClient Http { get; }

    /// <summary>The SQLite file, or with PostgreSQL the connection string (what <see cref="TestDatabase.Connect"/> takes).</summary>
    public string DatabasePath => Options.DatabasePath!;

    public async Task<Reply> Post(string path, params (string Key, string Value)[] fields) =>
        await Send(new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))) }, null);

    public async Task<Reply> PostAs(Account who, string path, params (string Key, string Value)[] fields) =>
        await Send(new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))) }, who.Token);

    public Task<Reply> Get(string path, string? token = null) => Send(new HttpRequestMessage(HttpMethod.Get, path), token);

    public Task<Reply> GetAs(Account who, string path) => Get(path, who.Token);

    /// <summary>A client whose connections come from another loopback address (127.0.0.0/8 is all loopback on Linux).</summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var local = new IPEndPoint(IPAddress.Parse(localAddress), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(local);
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { BaseAddress = new Uri(Host.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task<Reply> Send(HttpRequestMessage request, string? token, HttpClient? client = null)
    {
        if (token is not null)
        {
            request.Headers.Add("x-access-token", token);
        }

        using var response = await (client ?? Http).SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        return new Reply((int)response.StatusCode, body) { RetryAfter = response.Headers.RetryAfter?.Delta };
    }

    /// <summary>Signs up a fresh account and returns its id and token.</summary>
    public async Task<Account> SignUp(string? name = null)
    {
        name ??= "player_" + Interlocked.Increment(ref _names);
        var reply = await Post("signup", ("username", name), ("password", "password-" + name));
        Assert.False(reply.Error, reply.Body);
        return new Account(reply.Data.GetProperty("_id").GetString()!, name, reply.Data.GetProperty("accessToken").GetString()!);
    }

    public async Task<long> Balance(Account who)
    {
        var reply = await GetAs(who, "get-balance/" + who.Id);
        Assert.False(reply.Error, reply.Body);
        return reply.Data.GetInt64();
    }

    public void Dispose()
    {
        Http.Dispose();
        Host.Dispose();
        TestDatabase.Drop(_database);
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed record Account(string Id, string Name, string Token);

/// <summary>A reply: status and body, with the envelope read (every reply must be one).</summary>
public sealed record Reply(int Status, string Body)
{
    /// <summary>The Retry-After header, when the reply has one.</summary>
    public TimeSpan? RetryAfter { get; init; }

    private JsonElement Root => JsonDocument.Parse(Body).RootElement;

    public bool Error
    {
        get
        {
            var root = Root;
            Assert.Equal(JsonValueKind.Object, root.ValueKind);
            var error = root.GetProperty("error");
            Assert.True(error.ValueKind is JsonValueKind.True or JsonValueKind.False, Body);
            Assert.True(root.TryGetProperty("data", out _), Body);
            return error.GetBoolean();
        }
    }

    public JsonElement Data => Root.GetProperty("data");

    /// <summary>The reason of a failed reply.</summary>
    public string Reason
    {
        get
        {
            Assert.True(Error, Body);
            return Data.GetString()!;
        }
    }
}
