/*
 * Builds the account, match, login-code and limit objects over one settings object and one
 * database, so the route handlers that receive this instance work on the same data. Handlers that
 * need a signed-in player call RequireCaller and act on the id it returns, which comes from the
 * token and not from the request's own fields.
 */
using KickDuel.PlatformServer.Accounts;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Matches;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer;

/// <summary>What the routes share: settings, the database, the stores and the attempt counters.</summary>
internal sealed class PlatformServices(PlatformServerOptions options, PlatformDatabase db, ILogger log)
{
    public const string TokenHeader = "x-access-token";
    public const string RoomSecretHeader = "x-room-secret";

    public PlatformServerOptions Options { get; } = options;

    public PlatformDatabase Db { get; } = db;

    public AccountStore Accounts { get; } = new(db, options);

    public MatchStore Matches { get; } = new(db, options);

    public LoginCodes Codes { get; } = new(db, options);

    public SignInLimits Limits { get; } = new(options, db);

    public ILogger Log { get; } = log;

    /// <summary>The signed-in caller's user id; refuses a request without a valid token.</summary>
    public string RequireCaller(HttpContext ctx)
    {
        var token = ctx.Request.Headers[TokenHeader].ToString();
        if (string.IsNullOrEmpty(token))
        {
            throw PlatformRefusal.Unauthorized("Not signed in");
        }

        // A null from Authenticate becomes a refusal too, so a handler gets a user id or an
        // exception, never null.
        return Accounts.Authenticate(token) ?? throw PlatformRefusal.Unauthorized("access token invalid or expired");
    }

    /// <summary>
    /// Connections without a remote address share the key "unknown" in the attempt limits.
    /// </summary>
    public static string AddressOf(HttpContext ctx) => ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
