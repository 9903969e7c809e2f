/*
 * Serves the sign-in form and turns a right password into a redirect that carries a single-use
 * code. Show writes uid and challenge into hidden fields, so the post brings them back and nothing
 * is kept on the server between the two requests. Submit checks the password through
 * AccountRoutes.CheckLogin and ties the new code to the challenge. The game then trades that code,
 * with its verifier, for an access token at "login/callback-server".
 */
using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Accounts;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Routes;

/// <summary>
/// The login page the game opens in the browser ("login?uid=..&amp;code_challenge=..&amp;code_challenge_method=S256").
/// A right password redirects to the game's link with a single-use code bound to the challenge.
/// </summary>
internal static partial class LoginPageRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapGet("login", ctx =>
        {
            var q = ctx.Request.Query;
            return Show(ctx, q["uid"].ToString(), q["code_challenge"].ToString(), q["code_challenge_method"].ToString(), null, null, StatusCodes.Status200OK);
        });
        api.MapPost("login", ctx => Submit(ctx, s));
    }

    private static async Task Submit(HttpContext ctx, PlatformServices s)
    {
        var form = await RequestForm.ReadAsync(ctx);
        var uid = form.Get("uid") ?? string.Empty;
        var challenge = form.Get("code_challenge") ?? string.Empty;
        var method = form.Get("code_challenge_method") ?? string.Empty;
        var name = form.Get("username") ?? string.Empty;
        // The hidden fields come back from the browser, so they are tested again, and before the
        // password, so that a broken link spends no login attempt.
        if (Problem(uid, challenge, method) is { } bad)
        {
            await HtmlPage.Write(ctx, StatusCodes.Status400BadRequest, "KickDuel sign-in", $"<p class=\"err\">{HtmlPage.E(bad)}</p>");
            return;
        }

        // An empty name or password returns before CheckLogin and so costs no attempt either.
        if (name.Length == 0 || form.Get("password") is not { Length: > 0 } password)
        {
            await Show(ctx, uid, challenge, method, name, "Enter your user name and password.", StatusCodes.Status400BadRequest);
            return;
        }

        UserRow? user;
        try
        {
            user = AccountRoutes.CheckLogin(ctx, s, name, password);
        }
        catch (PlatformRefusal refusal) when (refusal.Status == StatusCodes.Status429TooManyRequests)
        {
            // Rounded up so the browser is not told to come back too early: 12.2 seconds gives
            // "13". A refusal without a wait gives "1".
            ctx.Response.Headers.RetryAfter = ((long)Math.Ceiling(refusal.RetryAfter?.TotalSeconds ?? 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Makes a sentence of the refusal's message, "too many tries" becoming "Too many
            // tries."; the message must not be empty, or the index throws.
            await Show(ctx, uid, challenge, method, name, char.ToUpperInvariant(refusal.Message[0]) + refusal.Message[1..] + ".", refusal.Status);
            return;
        }

        if (user is null)
        {
            await Show(ctx, uid, challenge, method, name, "Wrong user name or password.", StatusCodes.Status401Unauthorized);
            return;
        }

        var code = await s.Codes.CreateAsync(user.Id, challenge);
        s.Log.LogInformation("login page: code issued for {UserId}", user.Id);
        // The redirect address contains the code, so the reply is kept out of caches and the
        // address out of the Referer header.
        ctx.Response.Headers.CacheControl = "no-store";
        ctx.Response.Headers["Referrer-Policy"] = "no-referrer";
        ctx.Response.Redirect(s.Options.GameLink + "?token=" + code);
    }

    private static Task Show(HttpContext ctx, string uid, string challenge, string method, string? name, string? error, int status)
    {
        if (Problem(uid, challenge, method) is { } bad)
        {
            return HtmlPage.Write(ctx, StatusCodes.Status400BadRequest, "KickDuel sign-in", $"<p class=\"err\">{HtmlPage.E(bad)}</p>");
        }

        var err = error is null ? string.Empty : $"<p class=\"err\">{HtmlPage.E(error)}</p>";
        // The method can be written as a constant because Problem lets only "S256" through. The
        // user name is filled in again after an error, the password is not.
        return HtmlPage.Write(ctx, status, "KickDuel sign-in", $"""
            {err}<form method="post" action="login">
            <input type="hidden" name="uid" value="{HtmlPage.E(uid)}">
            <input type="hidden" name="code_challenge" value="{HtmlPage.E(challenge)}">
            <input type="hidden" name="code_challenge_method" value="S256">
            <label>User name<input name="username" autocomplete="username" required value="{HtmlPage.E(name)}"></label>
            <label>Password<input name="password" type="password" autocomplete="current-password" required></label>
            <button type="submit">Sign in and return to the game</button>
            </form>
            """);
    }

    /// <summary>
    /// Returns null when the link's values are usable, otherwise the text to show. A uid such as
    /// "a-1" passes; an empty one or one of 33 characters does not.
    /// </summary>
    private static string? Problem(string uid, string challenge, string method)
    {
        if (!UidPattern().IsMatch(uid))
        {
            return "This sign-in link is incomplete: the game id (uid) is missing.";
        }

        if (method != "S256" || !LoginCodes.IsChallenge(challenge))
        {
            return "This sign-in link is incomplete: start the sign-in from the game again.";
        }

        return null;
    }

    [GeneratedRegex("^[A-Za-z0-9-]{1,32}$")]
    private static partial Regex UidPattern();
}
