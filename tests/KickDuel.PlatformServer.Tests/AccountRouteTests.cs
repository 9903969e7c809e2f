/*
 * Follows one new account from sign-up through login to the routes that read it, against a server
 * fixture made for the test. The id from sign-up and the token from login are carried through the
 * later requests, so the steps depend on their order. At the end the same token is tried on a
 * second account and must be refused.
 */
namespace KickDuel.PlatformServer.Tests;

public sealed class AccountRouteTests : IDisposable
{
    private readonly ServerFixture _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public async Task SignUpThenLoginGiveTheUserRecordWithATokenThatOpensTheOwnAccountOnly()
    {
        var signup = await _s.Post("signup", ("username", "ann_b"), ("password", "correct horse"));
        Assert.False(signup.Error, signup.Body);
        var user = signup.Data;
        var id = user.GetProperty("_id").GetString()!;
        Assert.DoesNotContain('_', id);
        Assert.Equal("ann_b", user.GetProperty("username").GetString());
        // The starting 1000 appears twice in different JSON types, as text here and as a number in
        // "deposit", and a client may depend on either.
        Assert.Equal("1000", user.GetProperty("orv").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.String, user.GetProperty("eth").ValueKind);
        Assert.Equal(1000, user.GetProperty("deposit").GetInt64());

        var login = await _s.Post("login/callback-server", ("username", "ann_b"), ("password", "correct horse"));
        Assert.False(login.Error, login.Body);
        Assert.Equal(id, login.Data.GetProperty("_id").GetString());
        var token = login.Data.GetProperty("accessToken").GetString()!;
        // The token is 43 URL-safe Base64 characters without padding, the length that 32 bytes
        // encode to.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", token);

        var me = await _s.Get("user/me", token);
        Assert.Equal(id, me.Data.GetProperty("_id").GetString());
        var byId = await _s.Get("user/me" + id, token);
        Assert.Equal("ann_b", byId.Data.GetProperty("username").GetString());
        var balance = await _s.Get("get-balance/" + id, token);
        Assert.Equal(1000, balance.Data.GetInt64());

        var other = await _s.SignUp();
        // The token itself is valid, so the status is 403 and not the 401 given to a caller who is
        // not signed in.
        Assert.Equal(403, (await _s.Get("get-balance/" + other.Id, token)).Status);
        Assert.Equal("not your account", (await _s.Get("user/me" + other.Id, token)).Reason);
    }
}
