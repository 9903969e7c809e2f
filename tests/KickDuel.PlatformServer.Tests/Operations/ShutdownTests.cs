/*
 * Checks that a termination signal lets a running request finish before the server exits. The test
 * starts the server as a separate process, plays two matches over HTTP, then holds a sign-up open
 * on a raw socket while it sends the signal. After the reply and the exit it opens the database
 * file itself to check its integrity, the new user and the ledger. SignUp and Play build on Post,
 * which fails the test on any error envelope; ReadUntil reads the raw replies.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace KickDuel.PlatformServer.Tests.Operations;

public sealed class ShutdownTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kd-shutdown-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignalLetsTheRequestInFlightFinishThenExits0Within5SecondsWithTheBooksConsistent(string signal)
    {
        var db = Path.Combine(_dir, "platform.db");
        using var program = new ServerProcess(
            "KickDuel.PlatformServer.dll",
            ["--urls", "http://127.0.0.1:0", "--db", db],
            new Dictionary<string, string> { ["KICKDUEL_PLATFORMSERVER_ALLOW_UNPAIRED_STAKES"] = "true" });
        var started = program.WaitForOutputLine("platform server at ", TimeSpan.FromSeconds(30));
        Assert.True(started is not null, program.Log);
        // Takes the text after the marker up to the next space. The relative paths used below
        // resolve under this address only if it ends in a slash.
        var baseUrl = new Uri(started[(started.IndexOf("platform server at ", StringComparison.Ordinal) + "platform server at ".Length)..].Split(' ')[0]);
        using var http = new HttpClient { BaseAddress = baseUrl };

        // A settled match and an open one: the books must balance with escrow held.
        var (a, b) = (await SignUp(http, "alice"), await SignUp(http, "bob"));
        var (c, d) = (await SignUp(http, "carol"), await SignUp(http, "dave"));
        var settled = await Play(http, a, b);
        await Play(http, c, d);
        // Both players name the same winner, which settles this match; carol and dave report
        // nothing, so their stakes stay held.
        await Post(http, a.Token, "endgame", ("gameId", settled), ("winner", a.Id));
        await Post(http, b.Token, "endgame", ("gameId", settled), ("winner", a.Id));

        // A sign-up whose body is still to come: the server answers "100 Continue" once the route reads the
        // form, so the request is in flight when the signal goes.
        using var slow = new TcpClient();
        await slow.ConnectAsync(baseUrl.Host, baseUrl.Port);
        var stream = slow.GetStream();
        var body = "username=erin&password=password-erin"u8.ToArray();
        // The header announces the 36 bytes of the body but does not send them, so the server has
        // to wait for them. A raw socket gives the test control over when the body goes out.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"POST {baseUrl.AbsolutePath}signup HTTP/1.1\r\nHost: {baseUrl.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\nContent-Length: {body.Length}\r\nExpect: 100-continue\r\n\r\n"));
        Assert.StartsWith("HTTP/1.1 100 Continue", await ReadUntil(stream, "\r\n\r\n"), StringComparison.Ordinal);

        // Started before the signal, so the five seconds cover the whole shutdown including the
        // pending request.
        var clock = Stopwatch.StartNew();
        program.Signal(signal);
        // The body is sent only after this line has appeared; otherwise the request could finish
        // before the shutdown began and the test would prove nothing.
        Assert.True(program.WaitForOutputLine("platform server stopping", TimeSpan.FromSeconds(5)) is not null, program.Log);
        await stream.WriteAsync(body);
        // The two braces close the data object and the envelope around it, so the reply is
        // complete without waiting for the connection to close.
        var reply = await ReadUntil(stream, "}}");

        Assert.StartsWith("HTTP/1.1 200 OK", reply, StringComparison.Ordinal);
        Assert.Contains("\"username\":\"erin\"", reply, StringComparison.Ordinal);
        // Only what is left of the five seconds is allowed here.
        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(5) - clock.Elapsed), program.Log);
        Assert.Equal(0, program.ExitCode);
        Assert.EndsWith("platform server stopped", program.OutputLines[^1], StringComparison.Ordinal);
        Assert.DoesNotContain(program.ErrorLines, l => l.Contains("Exception", StringComparison.Ordinal));

        // Opened read-only and without pooling, so the check neither changes the file nor keeps it
        // open.
        using (var conn = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False"))
        {
            conn.Open();
            using var check = conn.CreateCommand();
            check.CommandText = "PRAGMA integrity_check;";
            Assert.Equal("ok", check.ExecuteScalar());
            // The 200 reply promised erin an account, so the row must have been stored before the
            // exit. SQLite returns integers as long, hence 1L.
            check.CommandText = "SELECT COUNT(*) FROM users WHERE username = 'erin';";
            Assert.Equal(1L, check.ExecuteScalar());
        }

        LedgerAudit.AssertBooksBalance(db);
    }

    /// <summary>
    /// Returns all text received once the end marker is in it, possibly with more after it. If the
    /// server closes the connection first, the partial text is returned and the caller's assertion
    /// shows it; after 10 seconds in total the read is cancelled and throws.
    /// </summary>
    private static async Task<string> ReadUntil(NetworkStream stream, string end)
    {
        using var budget = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var text = new StringBuilder();
        var buffer = new byte[4096];
        while (!text.ToString().Contains(end, StringComparison.Ordinal))
        {
            var n = await stream.ReadAsync(buffer, budget.Token);
            if (n == 0)
            {
                break;
            }

            text.Append(Encoding.UTF8.GetString(buffer, 0, n));
        }

        return text.ToString();
    }

    private static async Task<(string Id, string Token)> SignUp(HttpClient http, string name)
    {
        var data = await Post(http, null, "signup", ("username", name), ("password", "password-" + name));
        var me = (data.GetProperty("_id").GetString()!, data.GetProperty("accessToken").GetString()!);
        // Uses the new token at once, so a sign-up that gives an unusable id or token fails here
        // and not later in the test.
        using var balance = new HttpRequestMessage(HttpMethod.Get, "get-balance/" + me.Item1);
        balance.Headers.Add("x-access-token", me.Item2);
        (await http.SendAsync(balance)).EnsureSuccessStatusCode();
        return me;
    }

    private static async Task<string> Play(HttpClient http, (string Id, string Token) p1, (string Id, string Token) p2)
    {
        var data = await Post(http, p1.Token, "playgame", ("gameTypeId", PlatformServerOptions.DefaultGameTypeId), ("player1", p1.Id), ("player2", p2.Id), ("amount", "100"));
        return data.GetProperty("_id").GetString()!;
    }

    /// <summary>
    /// Returns the envelope's data after asserting that its error flag is false, so callers need no
    /// check of their own. The token is null only for a sign-up, which happens before one exists.
    /// </summary>
    private static async Task<JsonElement> Post(HttpClient http, string? token, string path, params (string Key, string Value)[] fields)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))) };
        if (token is not null)
        {
            request.Headers.Add("x-access-token", token);
        }

        using var response = await http.SendAsync(request);
        var envelope = await response.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(envelope.GetProperty("error").GetBoolean(), envelope.ToString());
        // Clone makes the element independent of the document it was read from.
        return envelope.GetProperty("data").Clone();
    }
}
