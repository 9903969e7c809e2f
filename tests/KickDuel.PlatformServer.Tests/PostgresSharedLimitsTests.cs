/*
 * Runs a second server next to the fixture's on the same PostgreSQL database and the same clock,
 * then alternates wrong passwords between the two. The count of refused guesses shows whether
 * failures are kept per database or per server. The shared clock lets one advance end the window
 * for both.
 */
namespace KickDuel.PlatformServer.Tests;

/// <summary>Servers on one PostgreSQL database count sign-in attempts together.</summary>
public sealed class PostgresSharedLimitsTests
{
    [PostgresFact]
    public async Task WrongPasswordsThroughTwoServersShareOneAllowance()
    {
        using var s = new ServerFixture(provider: DatabaseProvider.Postgres);
        await using var second = await PlatformServerHost.StartAsync(new PlatformServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DatabaseProvider = DatabaseProvider.Postgres,
            DatabasePath = s.DatabasePath,
            PasswordIterations = 1000,
            Time = s.Clock,
        });
        using var other = new HttpClient { BaseAddress = new Uri(second.BaseUrl) };
        await s.SignUp("victim");

        var statuses = new List<int>();
        // Twice the allowance, split evenly by the parity of i. With a counter per server, each
        // would see just its own allowance and answer 401 throughout, so no 429 would appear.
        for (var i = 0; i < 2 * s.Options.LoginFailuresPerAccountAndAddress; i++)
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "login/callback-server")
            {
                Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "victim"), KeyValuePair.Create("password", "guess-" + i)]),
            };
            statuses.Add((await s.Send(request, null, i % 2 == 0 ? s.Http : other)).Status);
        }

        Assert.Equal(s.Options.LoginFailuresPerAccountAndAddress, statuses.Count(x => x == 401));
        // The guesses go out one after another, so the order is fixed: first the 401s, then only
        // 429s.
        Assert.All(statuses.Skip(s.Options.LoginFailuresPerAccountAndAddress), x => Assert.Equal(429, x));

        // A window later both have room again.
        s.Clock.Advance(s.Options.RateLimitWindow);
        var again = new HttpRequestMessage(HttpMethod.Post, "login/callback-server")
        {
            Content = new FormUrlEncodedContent([KeyValuePair.Create("username", "victim"), KeyValuePair.Create("password", "password-victim")]),
        };
        Assert.False((await s.Send(again, null, other)).Error);
    }
}
