/*
 * Checks how a room server learns who a connecting player is: the client presents an access token,
 * the verifier posts it with the shared secret to the platform's room/verify-token route, and the
 * platform answers with the user's id and name or a reason for refusing. The tests work outwards
 * from the raw route to the verifier, then to a running room server with a network client, and
 * finally to the command-line code that finds the secret. Each test has its own platform server,
 * whose options carry the secret that opens the route.
 */
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using KickDuel.Net.Session.Events;
using KickDuel.RoomServer;

namespace KickDuel.PlatformServer.Tests;

public sealed class RoomTokenCheckTests : IDisposable
{
    private const string Secret = "test-room-secret";
    private readonly ServerFixture _s = new(o => o.RoomAuthSecret = Secret);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Calls the route directly, without the verifier. The token under test travels in the form
    /// body and not in the x-access-token header, and a null secret leaves the secret header out.
    /// </summary>
    private Task<Reply> VerifyRaw(string? secret, string token)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, "room/verify-token") { Content = new FormUrlEncodedContent([KeyValuePair.Create("accessToken", token)]) };
        if (secret is not null)
        {
            req.Headers.Add("x-room-secret", secret);
        }

        return _s.Send(req, null);
    }

    [Fact]
    public async Task TheRouteNamesTheTokensUserOnlyToTheHolderOfTheSecret()
    {
        var who = await _s.SignUp();
        var vouched = (await VerifyRaw(Secret, who.Token)).Data;
        Assert.Equal(who.Id, vouched.GetProperty("_id").GetString());
        Assert.Equal(who.Name, vouched.GetProperty("username").GetString());
        Assert.Equal("room secret refused", (await VerifyRaw(null, who.Token)).Reason);
        // A missing and a wrong secret get the same reason, even though the token itself is valid.
        Assert.Equal("room secret refused", (await VerifyRaw("guess", who.Token)).Reason);
        Assert.Equal("access token invalid or expired", (await VerifyRaw(Secret, "forged")).Reason);

        // Without a configured secret the route answers 404, so a platform that serves no room
        // server does not offer it.
        using var closed = new ServerFixture();
        var off = await closed.Send(new HttpRequestMessage(HttpMethod.Post, "room/verify-token"), null);
        Assert.Equal(404, off.Status);
    }

    [Fact]
    public async Task TheVerifierAcceptsOnlyATokenThePlatformVouchesFor()
    {
        var who = await _s.SignUp();
        using var verifier = new PlatformAuthVerifier(new Uri(_s.Host.BaseUrl), Secret);
        Assert.Equal(AuthVerdict.Accept(who.Id, who.Name), await verifier.VerifyAsync(who.Token, CancellationToken.None));
        // The platform's own reason reaches the caller unchanged through the verifier.
        Assert.Equal("access token invalid or expired", (await verifier.VerifyAsync("forged", CancellationToken.None)).Reason);
        // A null token gives a refusing verdict and not an exception.
        Assert.False((await verifier.VerifyAsync(null, CancellationToken.None)).Ok);

        using var wrongSecret = new PlatformAuthVerifier(new Uri(_s.Host.BaseUrl), "other");
        Assert.Equal("room secret refused", (await wrongSecret.VerifyAsync(who.Token, CancellationToken.None)).Reason);

        // Nothing is expected to listen on this port, so the connection fails; the verifier must
        // turn that into a refusal instead of letting the network exception out.
        using var nowhere = new PlatformAuthVerifier(new Uri("http://127.0.0.1:1/api/v1/"), Secret);
        Assert.Equal("platform server unreachable", (await nowhere.VerifyAsync(who.Token, CancellationToken.None)).Reason);
    }

    /// <summary>
    /// The user id passed to Connect is the same in each row, while the token and the id inside the
    /// nickname vary. A valid token of another user is a mismatch, and only a token the platform
    /// does not know is a failed authentication.
    /// </summary>
    [Theory]
    [InlineData("own", "own", ConnectFailCause.None)]
    [InlineData("own", "other", ConnectFailCause.UserIdMismatch)]
    [InlineData("other", "own", ConnectFailCause.UserIdMismatch)]
    [InlineData("forged", "own", ConnectFailCause.AuthenticationFailed)]
    public async Task TheRoomServerAdmitsOnlyTheSignedInUserUnderHisOwnNickname(string token, string nickId, ConnectFailCause expected)
    {
        // The name contains an underscore itself, so a room server that cut the nickname at the
        // first underscore would read the wrong id.
        var me = await _s.SignUp("anna_b");
        var other = await _s.SignUp();
        // Usings are released in reverse order: the client first, then the room server, and last
        // the verifier that the room server calls.
        using var verifier = new PlatformAuthVerifier(new Uri(_s.Host.BaseUrl), Secret);
        using var room = new RoomServerHost(new RoomServerOptions { Core = new RoomCoreOptions { Verifier = verifier } });
        // Port 0 lets the system pick a free port, so the server must be started before the client
        // can be told where to connect.
        var port = room.Start(0);
        using var client = new NetRoomClient(new NetRoomClientOptions { Port = port });
        var presented = token switch { "own" => me.Token, "other" => other.Token, _ => "forged" };
        client.Connect(RoomCoreOptions.DefaultGameVersion, "anna_b_" + (nickId == "own" ? me.Id : other.Id), me.Id, presented);

        // Real time and not the fixture's clock, since actual sockets are involved. If it runs
        // out, the outcome stays null and the final assert fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        SessionEventOutcome? outcome = null;
        while (outcome is null && DateTime.UtcNow < deadline)
        {
            client.Service();
            while (client.TryPoll(out var ev))
            {
                // Other events keep the outcome found so far. The queue is drained completely, so
                // a disconnect that follows a failed connect in the same pass replaces its cause.
                outcome = ev switch
                {
                    ConnectedEvent => new SessionEventOutcome(ConnectFailCause.None),
                    ConnectFailedEvent f => new SessionEventOutcome(f.Cause),
                    DisconnectedEvent d => new SessionEventOutcome(d.Cause),
                    _ => outcome,
                };
            }

            // Wakes on a signal or after 20 ms, so the loop neither spins nor leaves the client
            // without service for long.
            client.ArrivalSignal.WaitOne(20);
        }

        Assert.Equal(expected, outcome?.Cause);
    }

    [Fact]
    public void TheRoomServerTakesTheSecretFromAFileOrTheEnvironmentAndNeverWithoutOne()
    {
        var file = Path.GetTempFileName();
        // The line break at the end must be trimmed, since the secret is later expected as exactly
        // "from-file".
        File.WriteAllText(file, "from-file\n");
        try
        {
            var errors = new StringWriter();
            // With neither address nor secret the call succeeds with a null verifier: running
            // without a platform is allowed.
            Assert.True(ServerCommandLine.TryMakeVerifier(null, null, null, errors, out var none));
            Assert.Null(none);
            Assert.True(ServerCommandLine.TryMakeVerifier(_s.Host.BaseUrl, file, null, errors, out var fromFile));
            fromFile!.Dispose();
            Assert.True(ServerCommandLine.TryMakeVerifier(_s.Host.BaseUrl, null, "from-env", errors, out var fromEnv));
            fromEnv!.Dispose();

            // The pair tickets are signed with the same secret the platform checks them with.
            Assert.True(ServerCommandLine.TryMakePlatformAccess(_s.Host.BaseUrl, file, "from-env", errors, null, out var verifier, out var sink, out var pairing));
            verifier!.Dispose();
            sink!.Dispose();
            // Both sources were given, and the file wins over the environment.
            Assert.Equal("from-file", pairing);
            // A secret in the environment without a platform address is ignored, whereas a secret
            // file without an address is refused further down.
            Assert.True(ServerCommandLine.TryMakePlatformAccess(null, null, "from-env", errors, null, out _, out _, out var unpaired));
            Assert.Null(unpaired);
            // The calls share one writer, so this check must come before the first call that is
            // meant to fail.
            Assert.Empty(errors.ToString());

            Assert.False(ServerCommandLine.TryMakeVerifier(_s.Host.BaseUrl, null, null, errors, out _));
            Assert.Contains("needs the shared secret", errors.ToString());
            Assert.False(ServerCommandLine.TryMakeVerifier(null, file, null, errors, out _));
            Assert.False(ServerCommandLine.TryMakeVerifier("ftp://x/", null, "s", errors, out _));
            Assert.False(ServerCommandLine.TryMakeVerifier(_s.Host.BaseUrl, file + ".missing", null, errors, out _));
            Assert.Contains("Cannot read the secret file", errors.ToString());

            Assert.Equal("from-file", PlatformCommandLine.ReadSecret(file, "from-env"));
            Assert.Equal("from-env", PlatformCommandLine.ReadSecret(null, " from-env "));
            // A value of blanks alone counts as no secret.
            Assert.Null(PlatformCommandLine.ReadSecret(null, "  "));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// The wrapper lets null mean "nothing heard yet", while a cause of None means the client was
    /// connected.
    /// </summary>
    private sealed record SessionEventOutcome(ConnectFailCause Cause);
}
