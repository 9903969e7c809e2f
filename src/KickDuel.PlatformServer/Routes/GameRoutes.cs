using System.Text.Json.Nodes;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Routes;

/// <summary>Game types and the login route that dispatches between password and code login.</summary>
internal static class GameRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapGet("gametypes", ctx => Envelope.Ok(ctx, new JsonArray(new JsonObject
        {
            ["_id"] = s.Options.GameTypeId,
            ["name"] = s.Options.GameTypeName,
            ["stake"] = s.Options.Stake,
        })));
        api.MapPost("login/callback-server", ctx => Login(ctx, s));
    }

    private static async Task Login(HttpContext ctx, PlatformServices s)
    {
        var form = await RequestForm.ReadAsync(ctx);
        if (form.Get("accessToken") is { } code)
        {
            // The code from the login page's redirect, bound to this client by its PKCE verifier.
            var userId = await s.Codes.ExchangeAsync(code, form.Get("code_verifier"));
            var token = await s.Accounts.IssueTokenAsync(userId);
            s.Log.LogInformation("code login {UserId}", userId);
            await Envelope.Ok(ctx, JsonValue.Create(token));
            return;
        }

        await AccountRoutes.PasswordLogin(ctx, s, form);
    }
}
