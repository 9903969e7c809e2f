/*
 * Collects the server's log while an account signs up, logs in rightly and wrongly by password,
 * and logs in through the page with a code. It then searches each line for the secrets used on the
 * way.
 */
using System.Collections.Concurrent;
using System.Net;

namespace KickDuel.PlatformServer.Tests;

public sealed class LogHygieneTests
{
    [Fact]
    public async Task NoPasswordTokenOrCodeReachesTheLog()
    {
        var lines = new ConcurrentQueue<string>();
        // Log lines may come from the server's request threads, hence the concurrent queue.
        using var s = new ServerFixture(o => o.Log = lines.Enqueue);
        var who = await s.SignUp("logged");
        var login = await s.Post("login/callback-server", ("username", "logged"), ("password", "password-logged"));
        var token2 = login.Data.GetProperty("accessToken").GetString()!;
        // A refused login counts too: what was typed must not be logged.
        await s.Post("login/callback-server", ("username", "logged"), ("password", "wrong-password"));

        // The code_challenge below is the S256 hash of this text, so the two can only be changed
        // together.
        const string verifier = "dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk";
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var redirect = await browser.PostAsync(s.Host.BaseUrl + "login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uid"] = "3",
            ["code_challenge"] = "E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM",
            ["code_challenge_method"] = "S256",
            ["username"] = "logged",
            ["password"] = "password-logged",
        }));
        Assert.Equal(HttpStatusCode.Redirect, redirect.StatusCode);
        var code = redirect.Headers.Location!.OriginalString.Split('=')[1];
        var exchanged = await s.Post("login/callback-server", ("accessToken", code), ("code_verifier", verifier));
        Assert.False(exchanged.Error, exchanged.Body);
        var token3 = exchanged.Data.GetString()!;

        // Shows that the log did record this account. With an empty log the loop below would pass
        // without proving anything.
        Assert.Contains(lines, l => l.Contains(who.Id, StringComparison.Ordinal));
        foreach (var secret in new[] { "password-logged", "wrong-password", who.Token, token2, token3, code, verifier })
        {
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }
}
