/*
 * Drives the login page and the code exchange over HTTP, with the proof-key scheme in which a hash
 * goes first and the secret behind it later. SubmitPage posts the form with the Challenge of a
 * verifier, CodeFor takes the one-time code out of the redirect, and Exchange trades code and
 * verifier for an access token. The _browser client plays the web page's visitor, while the
 * fixture _s plays the game and owns the server and its clock. An exchange attempt spends the
 * code, so each further case first fetches a new one.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace KickDuel.PlatformServer.Tests;

public sealed class DeepLinkLoginTests : IDisposable
{
    private readonly ServerFixture _s = new();
    private readonly HttpClient _browser;

    public DeepLinkLoginTests()
    {
        // Redirects are not followed, so the tests see the status and the Location header
        // themselves.
        _browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = new Uri(_s.Host.BaseUrl) };
    }

    public void Dispose()
    {
        _browser.Dispose();
        _s.Dispose();
    }

    /// <summary>
    /// 32 random bytes make 44 Base64 characters, the last a '='. Without it and with '-' and '_'
    /// for '+' and '/', 43 characters remain that need no escaping in a URL.
    /// </summary>
    private static string Verifier() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The hash is taken over the verifier's ASCII text, not over the random bytes behind it. It is
    /// 32 bytes long too, so the challenge also has 43 characters.
    /// </summary>
    private static string Challenge(string verifier) =>
        Convert.ToBase64String(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private async Task<HttpResponseMessage> SubmitPage(string name, string password, string challenge) =>
        await _browser.PostAsync("login", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["uid"] = "3",
            ["code_challenge"] = challenge,
            ["code_challenge_method"] = "S256",
            ["username"] = name,
            ["password"] = password,
        }));

    /// <summary>Signs in on the page and returns the code from the redirect to the game's link.</summary>
    private async Task<string> CodeFor(Account who, string verifier)
    {
        // Works only for accounts whose password is "password-" plus their name, as the fixture's
        // sign-up gives them.
        using var res = await SubmitPage(who.Name, "password-" + who.Name, Challenge(verifier));
        Assert.Equal(HttpStatusCode.Redirect, res.StatusCode);
        var location = res.Headers.Location!.OriginalString;
        Assert.Matches("^kickduel://kickduel\\?token=[A-Za-z0-9_-]{43}$", location);
        // The pattern above allows no '=' inside the code, so everything after the first one is
        // the code.
        return location[(location.IndexOf('=') + 1)..];
    }

    /// <summary>
    /// Without a verifier the field is left out altogether, which is a different case from sending
    /// a wrong one.
    /// </summary>
    private Task<Reply> Exchange(string code, string? verifier) => verifier is null
        ? _s.Post("login/callback-server", ("accessToken", code))
        : _s.Post("login/callback-server", ("accessToken", code), ("code_verifier", verifier));

    [Fact]
    public async Task ThePageSignsInAndTheCodeBuysOneAccessTokenForTheVerifiersHolder()
    {
        var who = await _s.SignUp();
        var verifier = Verifier();
        var page = await _browser.GetAsync($"login?uid=3&code_challenge={Challenge(verifier)}&code_challenge_method=S256");
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType!.MediaType);
        Assert.Contains("name=\"password\"", await page.Content.ReadAsStringAsync());
        // This policy forbids other sites to show the password form in a frame. Single also fails
        // if the header comes twice.
        Assert.Contains("frame-ancestors 'none'", page.Headers.GetValues("Content-Security-Policy").Single());

        var code = await CodeFor(who, verifier);
        var exchanged = await Exchange(code, verifier);
        Assert.False(exchanged.Error, exchanged.Body);
        var token = exchanged.Data.GetString()!;
        // The token is proven by use: it must answer with the id of the account that signed in on
        // the page.
        Assert.Equal(who.Id, (await _s.Get("user/me", token)).Data.GetProperty("_id").GetString());

        Assert.Equal("code invalid or already used", (await Exchange(code, verifier)).Reason);
    }

    [Fact]
    public async Task ACodeIsRefusedWithoutTheRightVerifierOrAfterAMinuteAndIsSpentByAnyAttempt()
    {
        var who = await _s.SignUp();
        var verifier = Verifier();

        var code = await CodeFor(who, verifier);
        // A newly drawn verifier cannot match. The failed attempt still spends the code, so the
        // right verifier comes too late on the next line.
        Assert.Equal("code_verifier does not match", (await Exchange(code, Verifier())).Reason);
        Assert.Equal("code invalid or already used", (await Exchange(code, verifier)).Reason);

        code = await CodeFor(who, verifier);
        Assert.Equal("missing or malformed \"code_verifier\"", (await Exchange(code, null)).Reason);

        code = await CodeFor(who, verifier);
        // Exactly 60 seconds is already too late, so a code is valid only for less than that.
        _s.Clock.Advance(TimeSpan.FromSeconds(60));
        Assert.Equal("code expired", (await Exchange(code, verifier)).Reason);

        Assert.Equal("code invalid or already used", (await Exchange("made-up", verifier)).Reason);
    }

    /// <summary>
    /// The rows in turn lack the challenge, have one that is too short, ask for a method other than
    /// S256, and lack the uid.
    /// </summary>
    [Theory]
    [InlineData("login?uid=3&code_challenge_method=S256")]
    [InlineData("login?uid=3&code_challenge=abc&code_challenge_method=S256")]
    [InlineData("login?uid=3&code_challenge=E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM&code_challenge_method=plain")]
    [InlineData("login?code_challenge=E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM&code_challenge_method=S256")]
    public async Task AnIncompleteLinkShowsAnErrorPage(string path)
    {
        using var res = await _browser.GetAsync(path);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.Contains("incomplete", await res.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task AWrongPasswordStaysOnThePageWithTheNameEncoded()
    {
        await _s.SignUp("dave");
        // The name is markup on purpose: the page puts the entered name back into the form and
        // must encode it.
        using var res = await SubmitPage("<script>x</script>", "whatever1", Challenge(Verifier()));
        Assert.Equal(HttpStatusCode.Unauthorized, res.StatusCode);
        var html = await res.Content.ReadAsStringAsync();
        Assert.Contains("Wrong user name or password.", html);
        Assert.Contains("&lt;script&gt;", html);
        Assert.DoesNotContain("<script>", html);
    }
}
