/*
 * Drives sign-in and sign-up past their limits and checks which requests get 401, which get 429,
 * and what wait the refusal names. Requests go through one fixture whose clock moves only when a
 * test advances it, and clients made for other loopback addresses play strangers and owners. The
 * limits overlap (account with address, address alone, account alone), so each test picks names
 * and addresses that let one limit act before the others.
 */
namespace KickDuel.PlatformServer.Tests;

public sealed class RateLimitTests : IDisposable
{
    private readonly ServerFixture _s = new(o =>
    {
        // Slow enough that concurrent checks overlap, as they do with the real work factor.
        o.PasswordIterations = 20_000;
        // SignUpsAreLimitedPerAddress counts up to this number. The other tests sign up one
        // account each, so they stay below it.
        o.SignupsPerAddress = 4;
    });

    public void Dispose() => _s.Dispose();

    private Task<Reply> Login(string name, string password, HttpClient? from = null) =>
        _s.Send(
            new HttpRequestMessage(HttpMethod.Post, "login/callback-server")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("username", name), KeyValuePair.Create("password", password)]),
            },
            null,
            from);

    [Fact]
    public async Task ConcurrentWrongPasswordsOnOneAccountCheckOnlyTheAllowanceAndTheOwnerStillSignsInFromAnotherAddress()
    {
        await _s.SignUp("victim");
        // All 300 start together and the slow hash keeps them overlapping. If a failure were
        // counted only after its check, many requests would read a low count and more than the
        // allowance would get 401.
        var replies = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => Login("victim", "guess-" + i)));

        Assert.Equal(_s.Options.LoginFailuresPerAccountAndAddress, replies.Count(r => r.Status == 401));
        var refused = replies.Where(r => r.Status != 401).ToList();
        Assert.All(refused, r => Assert.Equal(429, r.Status));
        Assert.All(refused, r => Assert.Equal("too many failed logins, try again in 15 minutes", r.Reason));
        // Exact equality works because the clock stands still during the burst, so the whole
        // window is left.
        Assert.All(refused, r => Assert.Equal(_s.Options.RateLimitWindow, r.RetryAfter));

        // Right password from the attacker's address: refused too, without a check.
        Assert.Equal(429, (await Login("victim", "password-victim")).Status);
        using var owner = _s.ClientFrom("127.0.0.2");
        Assert.False((await Login("victim", "password-victim", owner)).Error);
    }

    [Fact]
    public async Task ConcurrentUnknownNamesFromOneAddressCheckOnlyTheAddressAllowance()
    {
        // A new name each time keeps every account at one failure, so only the limit on the
        // address can refuse.
        var replies = await Task.WhenAll(Enumerable.Range(0, 400).Select(i => Login("nobody_" + i, "password123")));

        Assert.Equal(_s.Options.LoginFailuresPerAddress, replies.Count(r => r.Status == 401));
        Assert.Equal(400 - _s.Options.LoginFailuresPerAddress, replies.Count(r => r.Status == 429));

        // The address is done for the window, for every name; other addresses are not.
        await _s.SignUp("bystander");
        Assert.Equal(429, (await Login("bystander", "password-bystander")).Status);
        using var elsewhere = _s.ClientFrom("127.0.0.3");
        Assert.False((await Login("bystander", "password-bystander", elsewhere)).Error);
    }

    [Fact]
    public async Task ManyAddressesTogetherReachTheAccountLimitButNotAnAddressTheOwnerUsedAndTheWaitIsTold()
    {
        await _s.SignUp("target");
        using var home = _s.ClientFrom("127.0.0.2");
        Assert.False((await Login("target", "password-target", home)).Error);

        // Each stranger's address spends its own allowance; together they spend the account's.
        var perAddress = _s.Options.LoginFailuresPerAccountAndAddress;
        // Rounds up so that the strangers' guesses reach the account limit: for a limit of 50 and
        // 5 per address, (50 + 4) / 5 = 10 addresses.
        var addresses = (_s.Options.LoginFailuresPerAccount + perAddress - 1) / perAddress;
        for (var a = 0; a < addresses; a++)
        {
            using var stranger = _s.ClientFrom("127.0.1." + (a + 1));
            for (var i = 0; i < perAddress; i++)
            {
                Assert.Equal(401, (await Login("target", "guess", stranger)).Status);
            }

            Assert.Equal(429, (await Login("target", "guess", stranger)).Status);
        }

        // The failures were all recorded at one clock time, so 20 minutes on, 40 of the account's
        // 60 remain. The newcomer's address has no failures of its own, which leaves the account
        // limit as the reason for its refusal.
        _s.Clock.Advance(TimeSpan.FromMinutes(20));
        using var newcomer = _s.ClientFrom("127.0.2.1");
        var locked = await Login("target", "password-target", newcomer);
        Assert.Equal(429, locked.Status);
        Assert.Equal("too many failed logins, try again in 40 minutes", locked.Reason);
        Assert.Equal(TimeSpan.FromMinutes(40), locked.RetryAfter);

        // The owner's own address keeps its allowance, right or wrong.
        Assert.Equal(401, (await Login("target", "typo", home)).Status);
        Assert.False((await Login("target", "password-target", home)).Error);

        // 20 + 40 minutes completes the hour, and the same newcomer gets in.
        _s.Clock.Advance(TimeSpan.FromMinutes(40));
        Assert.False((await Login("target", "password-target", newcomer)).Error);
    }

    [Fact]
    public async Task ARightPasswordDoesNotSpendTheAllowance()
    {
        await _s.SignUp("regular");
        // Twice the allowance: if right passwords were counted, the second half would be refused.
        for (var i = 0; i < _s.Options.LoginFailuresPerAccountAndAddress * 2; i++)
        {
            Assert.False((await Login("regular", "password-regular")).Error);
        }

        // The full allowance of wrong guesses must still be there after those sign-ins, and the
        // next attempt is refused even with the right password.
        for (var i = 0; i < _s.Options.LoginFailuresPerAccountAndAddress; i++)
        {
            Assert.Equal(401, (await Login("regular", "guess")).Status);
        }

        Assert.Equal(429, (await Login("regular", "password-regular")).Status);
    }

    [Fact]
    public async Task SignUpsAreLimitedPerAddress()
    {
        for (var i = 0; i < 4; i++)
        {
            await _s.SignUp();
        }

        var refused = await _s.Post("signup", ("username", "one_more"), ("password", "password123"));
        Assert.Equal(429, refused.Status);
        Assert.Equal("too many sign-up attempts, try again in 15 minutes", refused.Reason);
        Assert.Equal(_s.Options.RateLimitWindow, refused.RetryAfter);
    }
}
