/*
 * Records which app a signed-in user's device runs, one row per user and device. Register checks
 * the token and the form fields, writes the row and answers through Write. A PlatformRefusal
 * thrown on the way is caught here and written in the same shape, so the client finds "status" and
 * "message" after a success and after a refusal.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using KickDuel.PlatformServer.Data;
using KickDuel.PlatformServer.Http;

namespace KickDuel.PlatformServer.Routes;

/// <summary>
/// Device registration (the client's DEVICE_UPDATE_URL). Its reader also looks at "status" and "message",
/// so this reply carries them beside the envelope.
/// </summary>
internal static partial class DeviceRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapPost("device", ctx => Register(ctx, s));
    }

    private static async Task Register(HttpContext ctx, PlatformServices s)
    {
        // The token check sits inside the try so that a caller who is not signed in also gets this
        // reply shape; exceptions other than PlatformRefusal pass through.
        try
        {
            var caller = s.RequireCaller(ctx);
            var form = await RequestForm.ReadAsync(ctx);
            var device = form.Require("device_id");
            var app = form.Require("app_id");
            if (!DevicePattern().IsMatch(device) || app.Length > 128)
            {
                throw PlatformRefusal.BadRequest("device_id must be 1 to 128 letters, digits, \"-\", \"_\" or \".\"");
            }

            // Read from the configured clock, so a test that advances it also moves updated_at.
            var now = s.Options.Time.GetUtcNow().ToUnixTimeMilliseconds();
            await s.Db.WriteAsync(conn =>
            {
                using var cmd = conn.CreateCommand();
                // Registering the same pair again overwrites the row: device "d1" sent with app
                // "a" and later with "b" leaves one row holding "b" and the later time. The
                // conflict clause needs a unique key on (user_id, device_id).
                cmd.CommandText = """
                    INSERT INTO devices (user_id, device_id, app_id, updated_at) VALUES (@u, @d, @a, @t)
                    ON CONFLICT(user_id, device_id) DO UPDATE SET app_id = excluded.app_id, updated_at = excluded.updated_at;
                    """;
                cmd.Bind("@u", caller);
                cmd.Bind("@d", device);
                cmd.Bind("@a", app);
                cmd.Bind("@t", now);
                return cmd.ExecuteNonQuery();
            });
            await Write(ctx, StatusCodes.Status200OK, false, new JsonObject { ["device_id"] = device, ["app_id"] = app }, "ok", "device registered");
        }
        catch (PlatformRefusal refusal)
        {
            await Write(ctx, refusal.Status, true, JsonValue.Create(refusal.Message), "error", refusal.Message);
        }
    }

    private static Task Write(HttpContext ctx, int status, bool error, JsonNode data, string state, string message)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = Envelope.JsonContentType;
        var body = new JsonObject { ["error"] = error, ["data"] = data, ["status"] = state, ["message"] = message };
        return ctx.Response.WriteAsync(body.ToJsonString());
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex DevicePattern();
}
