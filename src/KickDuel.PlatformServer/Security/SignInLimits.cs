using System.Globalization;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Security;

/// <summary>
/// The limits of password checks and sign-ups. A password check is taken from three allowances at once,
/// before it is hashed: the account from this address, the account from all addresses (not counted for an
/// address the owner signed in from lately), and this address for all accounts. A right password gives its
/// attempt back; a wrong one keeps it counted.
/// </summary>
internal sealed class SignInLimits(PlatformServerOptions options, PlatformDatabase db)
{
    // On PostgreSQL several processes serve one database: they count in it, or each would grant the allowance.
    private readonly IAttemptLimiter _limiter = db is PostgresDatabase pg ? new SharedAttemptLimiter(pg, options.Time) : new AttemptLimiter(options.Time);
    private readonly IKnownAddresses _known = db is PostgresDatabase shared
        ? new SharedKnownAddresses(shared, options.Time, options.KnownAddressLifetime, options.KnownAddressCapacity)
        : new KnownAddresses(options.Time, options.KnownAddressLifetime, options.KnownAddressCapacity);

    /// <summary>One password check's attempt, or a 429 refusal that says how long to wait.</summary>
    public AttemptLimiter.Attempt TakeLogin(string userName, string address)
    {
        var account = userName.ToLowerInvariant();
        var pair = new AttemptLimiter.Limit("login-pair:" + account + "\n" + address, options.LoginFailuresPerAccountAndAddress, options.RateLimitWindow);
        var from = new AttemptLimiter.Limit("login-addr:" + address, options.LoginFailuresPerAddress, options.RateLimitWindow);
        var all = new AttemptLimiter.Limit("login-name:" + account, options.LoginFailuresPerAccount, options.AccountFailureWindow);
        var attempt = _known.Knows(account, address)
            ? _limiter.TryTake([pair, from], out var wait)
            : _limiter.TryTake([pair, from, all], out wait);
        return attempt ?? throw Refusal("too many failed logins", wait);
    }

    /// <summary>The owner signed in from <paramref name="address"/>: failures of others against the account do not hold him back there.</summary>
    public void SignedIn(string userName, string address) => _known.Remember(userName.ToLowerInvariant(), address);

    /// <summary>Counts a sign-up attempt (each one, done or not), or refuses it with how long to wait.</summary>
    public void TakeSignUp(string userName, string address)
    {
        _ = _limiter.TryTake(
            [
                new("signup-addr:" + address, options.SignupsPerAddress, options.RateLimitWindow),
                new("signup-name:" + userName.ToLowerInvariant(), options.SignupsPerAccount, options.RateLimitWindow),
            ],
            out var wait) ?? throw Refusal("too many sign-up attempts", wait);
    }

    private static PlatformRefusal Refusal(string what, TimeSpan wait)
    {
        var seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        var text = seconds < 120
            ? string.Create(CultureInfo.InvariantCulture, $"{what}, try again in {seconds} seconds")
            : string.Create(CultureInfo.InvariantCulture, $"{what}, try again in {(seconds + 59) / 60} minutes");
        return PlatformRefusal.TooMany(text, TimeSpan.FromSeconds(seconds));
    }
}
