using System.Text.Json.Nodes;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Routes;

/// <summary>The room server's token check: which user a client's access token belongs to.</summary>
internal static class RoomRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapPost("room/verify-token", ctx => Verify(ctx, s));
    }

    private static async Task Verify(HttpContext ctx, PlatformServices s)
    {
        if (s.Options.RoomAuthSecret is not { Length: > 0 } secret)
        {
            throw PlatformRefusal.NotFound("not found");
        }

        var presented = ctx.Request.Headers[PlatformServices.RoomSecretHeader].ToString();
        if (presented.Length == 0 || !Secrets.SameText(presented, secret))
        {
            throw PlatformRefusal.Forbidden("room secret refused");
        }

        var form = await RequestForm.ReadAsync(ctx);
        var userId = s.Accounts.Authenticate(form.Require("accessToken"))
            ?? throw PlatformRefusal.Unauthorized("access token invalid or expired");
        await Envelope.Ok(ctx, new JsonObject { ["_id"] = userId });
    }
}
