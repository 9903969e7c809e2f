namespace KickDuel.PlatformServer.Tests;

public sealed class RateLimitTests : IDisposable
{
    private readonly ServerFixture _s = new(o =>
    {
        o.LoginFailuresPerAccount = 3;
        o.LoginFailuresPerAddress = 5;
        o.SignupsPerAddress = 4;
    });

    public void Dispose() => _s.Dispose();

    private Task<Reply> Login(string name, string password) =>
        _s.Post("login/callback-server", ("username", name), ("password", password));

    [Fact]
    public async Task FailedLoginsAreLimitedPerAccountAndPerAddressUntilTheWindowPasses()
    {
        var victim = await _s.SignUp("victim");
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("wrong username or password", (await Login("victim", "guess-" + i)).Reason);
        }

        var blocked = await Login("victim", "password-victim");
        Assert.Equal(429, blocked.Status);
        Assert.Equal("too many failed logins, try again later", blocked.Reason);

        // Another account from the same address still has two failures left before the address is blocked.
        await _s.SignUp("bystander");
        Assert.False((await Login("bystander", "password-bystander")).Error);
        await Login("bystander", "bad-guess-1");
        await Login("bystander", "bad-guess-2");
        Assert.Equal(429, (await Login("bystander", "password-bystander")).Status);

        _s.Clock.Advance(_s.Options.RateLimitWindow);
        Assert.False((await Login("victim", "password-victim")).Error);
        Assert.NotEmpty(victim.Id);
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
        Assert.Equal("too many sign-up attempts, try again later", refused.Reason);
    }
}
