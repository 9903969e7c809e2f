/*
 * Serves a sign-up form at "/" and handles its submission without any client script. GET and every
 * refused POST end in Show, which draws the same form with an optional error and the name already
 * typed; a successful POST writes a confirmation page instead. Nothing is kept between requests.
 */
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Routes;

/// <summary>The server's own page (the game opens it as its sign-up page): create an account in the browser.</summary>
internal static class RootPageRoutes
{
    public static void Map(IEndpointRouteBuilder app, PlatformServices s)
    {
        app.MapGet("/", ctx => Show(ctx, null, null, StatusCodes.Status200OK));
        app.MapPost("/", ctx => SignUp(ctx, s));
    }

    private static async Task SignUp(HttpContext ctx, PlatformServices s)
    {
        var form = await RequestForm.ReadAsync(ctx);
        var name = form.Get("username") ?? string.Empty;
        var password = form.Get("password") ?? string.Empty;
        // Returns before TakeSignUp, so a mistyped repeat uses up no sign-up attempt. Absent
        // fields count as empty strings.
        if (password != (form.Get("password_confirm") ?? string.Empty))
        {
            await Show(ctx, name, "The passwords do not match.", StatusCodes.Status400BadRequest);
            return;
        }

        try
        {
            // Must come before SignUpAsync so that a refused attempt creates no account. The
            // attempt is not given back if the sign-up then fails.
            s.Limits.TakeSignUp(name, PlatformServices.AddressOf(ctx));
            var user = await s.Accounts.SignUpAsync(name, password);
            s.Log.LogInformation("signed up {UserId} (page)", user.Id);
            await HtmlPage.Write(ctx, StatusCodes.Status200OK, "KickDuel", $"<p>Account <b>{HtmlPage.E(user.UserName)}</b> created with {user.Balance} tokens. Sign in from the game.</p>");
        }
        catch (PlatformRefusal refusal)
        {
            // The refusal's own status and text reach the browser: a remaining wait of 44.2
            // seconds shows as "try again in 45 seconds".
            await Show(ctx, name, refusal.Message, refusal.Status);
        }
    }

    private static Task Show(HttpContext ctx, string? name, string? error, int status)
    {
        var err = error is null ? string.Empty : $"<p class=\"err\">{HtmlPage.E(error)}</p>";
        // The input names must match the keys SignUp reads. The password boxes get no value, so
        // they come back empty after an error.
        return HtmlPage.Write(ctx, status, "KickDuel", $"""
            <p>Stake tokens on a penalty shoot-out against another player.</p>{err}
            <h2>Create an account</h2>
            <form method="post" action="/">
            <label>User name<input name="username" autocomplete="username" required value="{HtmlPage.E(name)}"></label>
            <label>Password<input name="password" type="password" autocomplete="new-password" required></label>
            <label>Repeat the password<input name="password_confirm" type="password" autocomplete="new-password" required></label>
            <button type="submit">Sign up</button>
            </form>
            """);
    }
}
