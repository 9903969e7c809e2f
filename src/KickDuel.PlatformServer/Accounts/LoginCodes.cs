using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Accounts;

/// <summary>
/// The single-use codes the login page hands to the game. Each is bound to the PKCE challenge of the client
/// that opened the page, lives at most a minute, and is spent by the first exchange attempt, right or wrong.
/// </summary>
internal sealed partial class LoginCodes(PlatformDatabase db, PlatformServerOptions options)
{
    private long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>An S256 challenge: base64url of 32 bytes.</summary>
    public static bool IsChallenge(string? text) => text is not null && ChallengePattern().IsMatch(text);

    public async Task<string> CreateAsync(string userId, string challenge)
    {
        var code = Secrets.NewToken();
        var now = Now;
        var lifetime = Math.Min(options.LoginCodeLifetime.TotalMilliseconds, 60_000);
        await db.WriteAsync(conn =>
        {
            using (var purge = conn.CreateCommand())
            {
                purge.CommandText = "DELETE FROM login_codes WHERE expires_at <= @now;";
                purge.Bind("@now", now);
                purge.ExecuteNonQuery();
            }

            using var insert = conn.CreateCommand();
            insert.CommandText = "INSERT INTO login_codes (code_hash, user_id, challenge, expires_at) VALUES (@h, @u, @c, @e);";
            insert.Bind("@h", Secrets.HashToken(code));
            insert.Bind("@u", userId);
            insert.Bind("@c", challenge);
            insert.Bind("@e", now + (long)lifetime);
            insert.ExecuteNonQuery();
            return 0;
        }).ConfigureAwait(false);
        return code;
    }

    /// <summary>The user id of a valid code whose challenge the verifier answers; the code is gone afterwards either way.</summary>
    public async Task<string> ExchangeAsync(string code, string? verifier)
    {
        if (code.Length > 128)
        {
            throw PlatformRefusal.Unauthorized("code invalid or already used");
        }

        var now = Now;
        var row = await db.WriteAsync(conn =>
        {
            using var take = conn.CreateCommand();
            take.CommandText = "DELETE FROM login_codes WHERE code_hash = @h RETURNING user_id, challenge, expires_at;";
            take.Bind("@h", Secrets.HashToken(code));
            using var r = take.ExecuteReader();
            return r.Read() ? (User: r.GetString(0), Challenge: r.GetString(1), Expires: r.GetInt64(2)) : default;
        }).ConfigureAwait(false);
        if (row.User is null)
        {
            throw PlatformRefusal.Unauthorized("code invalid or already used");
        }

        if (row.Expires <= now)
        {
            throw PlatformRefusal.Unauthorized("code expired");
        }

        if (verifier is null || !VerifierPattern().IsMatch(verifier))
        {
            throw PlatformRefusal.BadRequest("missing or malformed \"code_verifier\"");
        }

        if (!Secrets.SameText(Secrets.Challenge(verifier), row.Challenge))
        {
            throw PlatformRefusal.Unauthorized("code_verifier does not match");
        }

        return row.User;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{43}$")]
    private static partial Regex ChallengePattern();

    [GeneratedRegex("^[A-Za-z0-9._~-]{43,128}$")]
    private static partial Regex VerifierPattern();
}
