using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using KickDuel.PlatformServer;

namespace KickDuel.Bench.Platform;

/// <summary>A platform server on a loopback port with a fresh SQLite file, and a client with enough connections.</summary>
public sealed class PlatformRig : IDisposable
{
    /// <summary>An empty PostgreSQL database to measure on instead of the SQLite file (password from PGPASSWORD).</summary>
    private static readonly string? Postgres = Environment.GetEnvironmentVariable("KICKDUEL_BENCH_POSTGRES");

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kd-bench-platform-" + Guid.NewGuid().ToString("N"));
    private readonly string _roomSecret = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
    private int _names;

    public PlatformRig(int connections)
    {
        Directory.CreateDirectory(_dir);
        Host = PlatformServerHost.Start(new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabaseProvider = Postgres is null ? KickDuel.PlatformServer.Data.DatabaseProvider.Sqlite : KickDuel.PlatformServer.Data.DatabaseProvider.Postgres,
            DatabasePath = Postgres ?? Path.Combine(_dir, "platform.db"),
            // Only the set-up signs up and no measured route hashes a password.
            PasswordIterations = 1000,
            SignupsPerAddress = int.MaxValue,
            StartingBalance = 1_000_000,
            RoomAuthSecret = _roomSecret,
        });
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            BaseAddress = new Uri(Host.BaseUrl),
        };
    }

    public PlatformServerHost Host { get; }

    public HttpClient Http { get; }

    public string GameTypeId => PlatformServerOptions.DefaultGameTypeId;

    /// <summary>The pair ticket a room server with the link would publish for the two players' room.</summary>
    public string Ticket(string room, string player1, string player2) =>
        KickDuel.Net.Rooms.PairTicket.Issue(room, KickDuel.Net.Rooms.RoomCoreOptions.DefaultGameVersion, player1, player2, TimeProvider.System).Seal(_roomSecret);

    public async Task<(string Id, string Token)> SignUp()
    {
        var name = "bench_" + Interlocked.Increment(ref _names);
        using var res = await Http.PostAsync("signup", new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = name, ["password"] = "password-" + name }));
        var data = (await res.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("data");
        return (data.GetProperty("_id").GetString()!, data.GetProperty("accessToken").GetString()!);
    }

    /// <summary>Sends and reads the reply; a reply whose envelope says error counts as a failure of the run.</summary>
    public async Task<JsonElement> Send(HttpMethod method, string path, string? token, IEnumerable<KeyValuePair<string, string>>? form = null, bool asRoom = false)
    {
        using var req = new HttpRequestMessage(method, path);
        if (asRoom)
        {
            req.Headers.Add("x-room-secret", _roomSecret);
        }

        if (form is not null)
        {
            req.Content = new FormUrlEncodedContent(form);
        }

        if (token is not null)
        {
            req.Headers.Add("x-access-token", token);
        }

        using var res = await Http.SendAsync(req);
        var body = await res.Content.ReadFromJsonAsync<JsonElement>();
        if (body.GetProperty("error").GetBoolean())
        {
            throw new InvalidOperationException($"{path}: {body.GetProperty("data")}");
        }

        return body.GetProperty("data");
    }

    public void Dispose()
    {
        Http.Dispose();
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
