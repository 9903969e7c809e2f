/*
 * Answers three POST routes for a game room server, each handler closing over the one
 * PlatformServices that Map receives. A request passes the shared-secret check first, then its
 * form is read, then the account or match store decides, and the answer leaves through
 * Envelope.Ok. Refusals travel as PlatformRefusal exceptions: no handler writes an error response
 * itself, and the two referee handlers log one and rethrow it.
 */
using System.Text.Json.Nodes;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Matches;
using KickDuel.PlatformServer.Security;

namespace KickDuel.PlatformServer.Routes;

/// <summary>
/// The room server's routes, open only to the holder of the shared secret: which user a client's access
/// token belongs to, and the referee's claim and result of a staked match.
/// </summary>
internal static class RoomRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapPost("room/verify-token", ctx => Verify(ctx, s));
        api.MapPost("room/referee-claim", ctx => Claim(ctx, s));
        api.MapPost("room/referee-result", ctx => Result(ctx, s));
    }

    private static async Task Verify(HttpContext ctx, PlatformServices s)
    {
        // Runs before the form is read, so a caller without the secret never gets as far as having
        // a token checked.
        RequireRoomSecret(ctx, s);
        var form = await RequestForm.ReadAsync(ctx);
        var userId = s.Accounts.Authenticate(form.Require("accessToken"))
            ?? throw PlatformRefusal.Unauthorized("access token invalid or expired");
        // The room server shows other players this name, not whatever the client put in its nickname.
        var userName = s.Accounts.Get(userId)?.UserName ?? throw PlatformRefusal.Unauthorized("access token invalid or expired");
        await Envelope.Ok(ctx, new JsonObject { ["_id"] = userId, ["username"] = userName });
    }

    private static async Task Claim(HttpContext ctx, PlatformServices s)
    {
        // Stays outside the try below: a wrong secret is logged by this helper, and the catch
        // needs a form that has not been read yet.
        RequireRoomSecretLogged(ctx, s, "claim");
        var form = await RequestForm.ReadAsync(ctx);
        try
        {
            // The Require calls sit inside the try so that a PlatformRefusal over a missing field
            // is logged just like one from ClaimAsync.
            var (match, outcome) = await s.Matches.ClaimAsync(form.Require("roomId"), form.Require("gameId"), form.Require("player1"), form.Require("player2"));
            s.Log.LogInformation("referee claim of match {MatchId} from room {RoomId}: {Outcome}", match.Id, match.RoomId ?? form.Get("roomId"), outcome);
            await Envelope.Ok(ctx, match.ToJson());
        }
        catch (PlatformRefusal refused)
        {
            // Uses Get, since a missing field may be the very reason for the refusal. Printable
            // then logs "-" for null and "(unprintable)" for a value that is too long or holds
            // control characters.
            s.Log.LogInformation("referee claim of match {MatchId} from room {RoomId} refused: {Reason}", Printable(form.Get("gameId")), Printable(form.Get("roomId")), refused.Message);
            throw;
        }
    }

    private static async Task Result(HttpContext ctx, PlatformServices s)
    {
        RequireRoomSecretLogged(ctx, s, "result");
        var form = await RequestForm.ReadAsync(ctx);
        try
        {
            var winner = form.Require("winner");
            // An empty reason is passed as null, so ResultAsync sees reason="" and an absent
            // reason alike.
            var (match, outcome) = await s.Matches.ResultAsync(
                form.Require("roomId"), form.Require("gameId"), form.Require("player1"), form.Require("player2"), winner, form.Get("reason") is { Length: > 0 } r ? r : null);
            s.Log.LogInformation(
                "referee result of match {MatchId} from room {RoomId}: winner {Winner} ({Reason}), {Outcome}",
                match.Id,
                match.RoomId ?? form.Get("roomId"),
                winner,
                form.Get("reason") ?? "no reason",
                outcome);
            await Envelope.Ok(ctx, match.ToJson());
        }
        catch (PlatformRefusal refused)
        {
            s.Log.LogInformation("referee result of match {MatchId} from room {RoomId} refused: {Reason}", Printable(form.Get("gameId")), Printable(form.Get("roomId")), refused.Message);
            throw;
        }
    }

    /// <summary>The shared secret, compared in fixed time; without one configured these routes do not exist.</summary>
    private static void RequireRoomSecret(HttpContext ctx, PlatformServices s)
    {
        // The pattern rejects null and empty alike, so beyond this point the secret has at least
        // one character.
        if (s.Options.RoomAuthSecret is not { Length: > 0 } secret)
        {
            throw PlatformRefusal.NotFound("not found");
        }

        // An absent header gives an empty string here, not null, and a repeated one gives its
        // values joined by commas.
        var presented = ctx.Request.Headers[PlatformServices.RoomSecretHeader].ToString();
        if (presented.Length == 0 || !Secrets.SameText(presented, secret))
        {
            throw PlatformRefusal.Forbidden("room secret refused");
        }
    }

    private static void RequireRoomSecretLogged(HttpContext ctx, PlatformServices s, string what)
    {
        try
        {
            // Only a 403 is logged. The refusal for an unconfigured secret fails the filter and
            // passes through without a log line.
            RequireRoomSecret(ctx, s);
        }
        catch (PlatformRefusal refused) when (refused.Status == StatusCodes.Status403Forbidden)
        {
            s.Log.LogWarning("referee {What} from {Address} refused: {Reason}", what, PlatformServices.AddressOf(ctx), refused.Message);
            throw;
        }
    }

    /// <summary>A value from the request as it may appear in a log line: bounded, without control characters.</summary>
    private static string Printable(string? value) =>
        value is null ? "-" : value.Length <= MatchStore.MaxRoomIdLength && !MatchStore.HasControl(value) ? value : "(unprintable)";
}
