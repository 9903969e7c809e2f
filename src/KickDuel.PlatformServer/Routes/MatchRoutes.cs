/*
 * Lets a signed-in player register a staked match, report its winner, end his consent to be staked
 * and read his matches. Each handler takes the caller from the token first, leaves the match rules
 * to MatchStore and sends the result in an Envelope. A match is registered through "playgame" and
 * later named by "gameId" in "endgame". Info and History sweep before they read, so their answers
 * include what the sweep changed.
 */
using System.Text.Json.Nodes;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Matches;

namespace KickDuel.PlatformServer.Routes;

/// <summary>Match registration, reports, match records and history.</summary>
internal static class MatchRoutes
{
    public const int HistoryLimit = 100;

    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapPost("playgame", ctx => Play(ctx, s));
        api.MapPost("endgame", ctx => End(ctx, s));
        api.MapPost("play-intent/end", ctx => EndIntent(ctx, s));
        api.MapGet("get-gameinfo/{id}", ctx => Info(ctx, s, ctx.Request.RouteValues["id"] as string ?? string.Empty));
        api.MapGet("get-history/{id}", ctx => History(ctx, s, ctx.Request.RouteValues["id"] as string ?? string.Empty));
    }

    private static async Task Play(HttpContext ctx, PlatformServices s)
    {
        var caller = s.RequireCaller(ctx);
        var form = await RequestForm.ReadAsync(ctx);
        // The caller is passed apart from player1 and player2 because it comes from the token
        // while they come from the form. The fields read with Get may be null; RegisterAsync
        // decides whether the match can do without them.
        var (match, repeated) = await s.Matches.RegisterAsync(new PlayRequest(
            caller,
            form.Require("gameTypeId"),
            form.Get("roomId"),
            form.Require("player1"),
            form.Require("player2"),
            form.Require("amount"),
            form.Get("requestId"),
            form.Get("pairTicket")));
        // A request repeated with its requestId gets the match already registered and the same
        // kind of reply, so a client can retry after a lost answer; only the log line differs.
        if (repeated)
        {
            s.Log.LogInformation("match {MatchId} asked for again with its request key by {UserId}", match.Id, caller);
        }
        else
        {
            s.Log.LogInformation("match {MatchId} registered: {Player1} v {Player2}, stake {Amount}, room {RoomId}", match.Id, match.Player1, match.Player2, match.Amount, match.RoomId ?? "-");
        }

        await Envelope.Ok(ctx, match.ToJson());
    }

    private static async Task EndIntent(HttpContext ctx, PlatformServices s)
    {
        var caller = s.RequireCaller(ctx);
        // Ends the consent that the caller's "get-balance" request opened.
        await s.Matches.EndIntentAsync(caller);
        await Envelope.Ok(ctx, JsonValue.Create("ok"));
    }

    private static async Task End(HttpContext ctx, PlatformServices s)
    {
        var caller = s.RequireCaller(ctx);
        var form = await RequestForm.ReadAsync(ctx);
        var match = await s.Matches.ReportAsync(caller, form.Require("gameId"), form.Require("winner"));
        s.Log.LogInformation("match {MatchId} reported by {UserId}: {State}", match.Id, caller, match.State);
        await Envelope.Ok(ctx, match.ToJson());
    }

    private static async Task Info(HttpContext ctx, PlatformServices s, string id)
    {
        var caller = s.RequireCaller(ctx);
        // A malformed id is refused with 400 before any sweep or lookup; a well-formed but unknown
        // one gets 404 below.
        if (!MatchStore.IsId(id))
        {
            throw PlatformRefusal.BadRequest("not a match id");
        }

        await s.Matches.SweepAsync();
        var match = s.Matches.Get(id) ?? throw PlatformRefusal.NotFound("match not found");
        // This test has to follow the lookup, since the match record is what names the players.
        if (!match.HasPlayer(caller))
        {
            throw PlatformRefusal.Forbidden("not a player of this match");
        }

        await Envelope.Ok(ctx, match.ToJson());
    }

    private static async Task History(HttpContext ctx, PlatformServices s, string id)
    {
        var caller = s.RequireCaller(ctx);
        if (id != caller)
        {
            throw PlatformRefusal.Forbidden("not your account");
        }

        await s.Matches.SweepAsync();
        var list = new JsonArray();
        foreach (var m in s.Matches.History(caller, HistoryLimit))
        {
            list.Add(m.ToJson());
        }

        await Envelope.Ok(ctx, list);
    }
}
