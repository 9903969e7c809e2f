/*
 * Sends requests that the platform server must turn down and checks the status, the reason text or
 * both. Each test gets a fresh ServerFixture, whose clock is moved by hand to pass token lifetimes
 * and faucet intervals without waiting. Several tests also make a request that succeeds, to show
 * that the refusals come from the one thing that was wrong. The faucet test ends with an audit of
 * the ledger in the database.
 */
namespace KickDuel.PlatformServer.Tests;

/// <summary>Every refusal of the account routes is an envelope with "error" true and a reason.</summary>
public sealed class AccountRouteFailureTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData("", "password1", 400, "missing field \"username\"")]
    [InlineData("ab", "password1", 400, "username must be")]
    [InlineData("has space", "password1", 400, "username must be")]
    [InlineData("robert'); DROP TABLE users;--", "password1", 400, "username must be")]
    [InlineData("shorty", "short", 400, "password must be 8 to 128 characters")]
    [InlineData("taken", "password1", 409, "username already taken")]
    [InlineData("TAKEN", "password1", 409, "username already taken")]
    public async Task SignUpRefusals(string name, string password, int status, string reason)
    {
        // Runs for each row, though only the last two need the name to exist. The row in capitals
        // shows that names differing only in case count as the same.
        await _s.SignUp("taken");
        var reply = await _s.Post("signup", ("username", name), ("password", password));
        Assert.Equal(status, reply.Status);
        // Only the start is compared, as some rows give just the first words of the reason.
        Assert.StartsWith(reason, reply.Reason);
    }

    [Fact]
    public async Task WrongPasswordUnknownUserAndMissingFieldsAreRefused()
    {
        var who = await _s.SignUp("carol");
        Assert.Equal("wrong username or password", (await _s.Post("login/callback-server", ("username", "carol"), ("password", "nope-nope"))).Reason);
        // An unknown user gets the same words as a wrong password, so the reply does not tell
        // whether a name is registered.
        Assert.Equal("wrong username or password", (await _s.Post("login/callback-server", ("username", "nobody"), ("password", "password-carol"))).Reason);
        Assert.Equal("missing field \"password\"", (await _s.Post("login/callback-server", ("username", "carol"))).Reason);
        // A request with no form at all is answered like one with an empty form: the first missing
        // field is named.
        Assert.Equal("missing field \"username\"", (await _s.Send(new HttpRequestMessage(HttpMethod.Post, "login/callback-server"), null)).Reason);
        // The same user with the right password gets in, which shows that the refusals above were
        // not caused by a broken account.
        Assert.False((await _s.Post("login/callback-server", ("username", "carol"), ("password", "password-carol"))).Error);
        Assert.NotEmpty(who.Token);
    }

    [Fact]
    public async Task TokenBearingRoutesWantAValidUnexpiredToken()
    {
        var who = await _s.SignUp();
        // The user id follows "user/me" with no slash between them. No game "abc" was registered,
        // yet the answer is still about signing in, so the token is checked before the game is
        // looked up.
        foreach (var path in new[] { "user/me", "user/me" + who.Id, "get-balance/" + who.Id, "get-history/" + who.Id, "get-gameinfo/abc" })
        {
            var none = await _s.Get(path);
            Assert.Equal(401, none.Status);
            Assert.Equal("Not signed in", none.Reason);
            Assert.Equal("access token invalid or expired", (await _s.Get(path, "forged-token")).Reason);
        }

        Assert.Equal("Not signed in", (await _s.Post("faucet", ("user_id", who.Id))).Reason);
        Assert.Equal("Not signed in", (await _s.Post("playgame", ("gameTypeId", "x"))).Reason);
        Assert.Equal("Not signed in", (await _s.Post("endgame", ("gameId", "x"), ("winner", "null"))).Reason);

        // One second past the lifetime makes a token that was good until now count as expired,
        // with the same reason as a forged one.
        _s.Clock.Advance(_s.Options.AccessTokenLifetime + TimeSpan.FromSeconds(1));
        Assert.Equal("access token invalid or expired", (await _s.GetAs(who, "user/me")).Reason);
    }

    [Fact]
    public async Task UnsupportedAndUnknownRoutesAnswerWithTheEnvelope()
    {
        var who = await _s.SignUp();
        // These calls carry a valid token, so the refusal is about the route and not about signing
        // in.
        Assert.Equal("not supported", (await _s.PostAs(who, "withdraw", ("user_id", who.Id), ("amount", "10"))).Reason);
        Assert.Equal("not supported", (await _s.PostAs(who, "deposit", ("user_id", who.Id), ("amount", "10"), ("rawData", "x"))).Reason);
        var missing = await _s.Get("no-such-route");
        Assert.Equal(404, missing.Status);
        Assert.Equal("not found", missing.Reason);
        // An absolute address takes the place of the client's base address, so this asks for a
        // path straight under the host's root.
        Assert.Equal(404, (await _s.Get("http://127.0.0.1:" + _s.Host.Port + "/elsewhere")).Status);
        var wrongMethod = await _s.Get("signup");
        Assert.True(wrongMethod.Error);

        var types = await _s.Get("gametypes");
        Assert.Equal(PlatformServerOptions.DefaultGameTypeId, types.Data[0].GetProperty("_id").GetString());
    }

    [Fact]
    public async Task AServerFaultIsAnEnvelopeWithoutDetails()
    {
        var who = await _s.SignUp();
        // The sign-up must come first, as it needs the table that is renamed here; the next
        // request with its token then fails inside the server.
        using (var conn = TestDatabase.Connect(_s.DatabasePath, write: true))
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "ALTER TABLE users RENAME TO users_gone;";
            cmd.ExecuteNonQuery();
        }

        var reply = await _s.GetAs(who, "user/me");
        Assert.Equal(500, reply.Status);
        Assert.Equal("internal error", reply.Reason);
        // Stack trace lines in .NET start with this text, and the names below would give away the
        // database library, so none of them may reach the client.
        Assert.DoesNotContain("   at ", reply.Body);
        Assert.DoesNotContain("Sqlite", reply.Body);
        Assert.DoesNotContain("Npgsql", reply.Body);
    }

    [Fact]
    public async Task FaucetPaysABoundedAmountAtABoundedRateToTheOwnAccountOnly()
    {
        var who = await _s.SignUp();
        var other = await _s.SignUp();
        var paid = await _s.PostAs(who, "faucet", ("user_id", who.Id));
        // A new account starts with 1000, so one payment of 100 makes 1100.
        Assert.Equal(1100, paid.Data.GetProperty("deposit").GetInt64());
        var again = await _s.PostAs(who, "faucet", ("user_id", who.Id));
        Assert.Equal(429, again.Status);
        Assert.StartsWith("faucet used recently", again.Reason);
        // The caller is still within its own faucet interval here, yet the reason given is the
        // foreign account and not the rate.
        Assert.Equal("not your account", (await _s.PostAs(who, "faucet", ("user_id", other.Id))).Reason);

        // Exactly one interval is enough. The total of 1200 also proves that the refused calls
        // paid nothing: 1000 plus two payments of 100.
        _s.Clock.Advance(_s.Options.FaucetInterval);
        Assert.Equal(1200, (await _s.PostAs(who, "faucet", ("user_id", who.Id))).Data.GetProperty("deposit").GetInt64());
        LedgerAudit.AssertBooksBalance(_s.DatabasePath);
    }
}
