/*
 * Maps the account routes to handlers that read the form or query, call the account or match store
 * and answer in an Envelope; refusals leave as PlatformRefusal exceptions. SignUp and
 * PasswordLogin both end in ReplyWithToken. PasswordLogin and the browser login page both check
 * passwords through CheckLogin, so they draw on the same attempt limits. The user, balance and
 * faucet handlers act on the id from the token and refuse a different id sent by the client.
 */
using System.Text.Json.Nodes;
using KickDuel.PlatformServer.Accounts;
using KickDuel.PlatformServer.Http;
using KickDuel.PlatformServer.Matches;

namespace KickDuel.PlatformServer.Routes;

/// <summary>Sign-up, password login, user records and the faucet.</summary>
internal static class AccountRoutes
{
    public static void Map(IEndpointRouteBuilder api, PlatformServices s)
    {
        api.MapPost("signup", ctx => SignUp(ctx, s));
        api.MapGet("user/me", ctx => Me(ctx, s, null));
        // The id follows "me" without a slash: "user/meabc" gives the id "abc".
        api.MapGet("user/me{id}", ctx => Me(ctx, s, ctx.Request.RouteValues["id"] as string));
        api.MapGet("get-balance/{id}", ctx => Balance(ctx, s, ctx.Request.RouteValues["id"] as string));
        api.MapPost("faucet", ctx => Faucet(ctx, s));
        api.MapPost("withdraw", ctx => Envelope.Fail(ctx, StatusCodes.Status400BadRequest, "not supported"));
        api.MapPost("deposit", ctx => Envelope.Fail(ctx, StatusCodes.Status400BadRequest, "not supported"));
    }

    private static async Task SignUp(HttpContext ctx, PlatformServices s)
    {
        var form = await RequestForm.ReadAsync(ctx);
        var name = form.Require("username");
        var password = form.Require("password");
        // Comes before SignUpAsync, so a sign-up over its limits is refused before any account
        // work is done.
        s.Limits.TakeSignUp(name, PlatformServices.AddressOf(ctx));
        var user = await s.Accounts.SignUpAsync(name, password);
        s.Log.LogInformation("signed up {UserId}", user.Id);
        await ReplyWithToken(ctx, s, user);
    }

    /// <summary>Password login: the user record plus the access token in "accessToken".</summary>
    public static async Task PasswordLogin(HttpContext ctx, PlatformServices s, RequestForm form)
    {
        var name = form.Require("username");
        var password = form.Require("password");
        var user = CheckLogin(ctx, s, name, password) ?? throw PlatformRefusal.Unauthorized("wrong username or password");
        s.Log.LogInformation("login {UserId}", user.Id);
        await ReplyWithToken(ctx, s, user);
    }

    /// <summary>
    /// The password check behind both login forms. Its attempt is taken before the hash, so a refused one
    /// costs no hashing and concurrent ones never pass the allowance; a right password gives it back.
    /// </summary>
    public static UserRow? CheckLogin(HttpContext ctx, PlatformServices s, string name, string password)
    {
        var address = PlatformServices.AddressOf(ctx);
        var attempt = s.Limits.TakeLogin(name, address);
        // The length is tested first, so an overlong password never reaches CheckPassword. It ends
        // like a wrong one: null is returned and the attempt taken above is not given back.
        if (password.Length > AccountStore.MaxPasswordLength || s.Accounts.CheckPassword(name, password) is not { } user)
        {
            return null;
        }

        attempt.Succeeded();
        // Reached only after a right password, because this address is then spared the account's
        // limit from all addresses for KnownAddressLifetime.
        s.Limits.SignedIn(name, address);
        return user;
    }

    private static async Task ReplyWithToken(HttpContext ctx, PlatformServices s, UserRow user)
    {
        var token = await s.Accounts.IssueTokenAsync(user.Id);
        var data = user.ToJson();
        data["accessToken"] = token;
        await Envelope.Ok(ctx, data);
    }

    private static Task Me(HttpContext ctx, PlatformServices s, string? id)
    {
        var caller = s.RequireCaller(ctx);
        // A null id comes from plain "user/me" and means the caller's own record.
        if (id is not null && id != caller)
        {
            throw PlatformRefusal.Forbidden("not your account");
        }

        var user = s.Accounts.Get(caller) ?? throw PlatformRefusal.NotFound("user not found");
        return Envelope.Ok(ctx, user.ToJson());
    }

    private static async Task Balance(HttpContext ctx, PlatformServices s, string? id)
    {
        var caller = s.RequireCaller(ctx);
        if (id != caller)
        {
            throw PlatformRefusal.Forbidden("not your account");
        }

        // The consent names the game and the amount: nobody is staked for more than he agreed to.
        var query = ctx.Request.Query;
        var gameTypeId = query["gameTypeId"].ToString() is { Length: > 0 } g ? g : s.Options.GameTypeId;
        if (!MatchStore.IsId(gameTypeId))
        {
            throw PlatformRefusal.BadRequest("gameTypeId is not a game type id");
        }

        // An absent or empty amount falls back to the configured stake: with the default settings
        // "?amount=" consents to 100 tokens.
        var amount = query["amount"].ToString() is { Length: > 0 } a ? MatchStore.ParseAmount(a) : s.Options.Stake;
        // The sweep runs before the balance is read, so whatever it changes in the account is
        // already in the number sent back.
        await s.Matches.SweepAsync();
        var user = s.Accounts.Get(caller) ?? throw PlatformRefusal.NotFound("user not found");
        // The pre-play balance check is the player's consent to be staked in the next match.
        await s.Matches.OpenIntentAsync(caller, gameTypeId, amount);
        await Envelope.Ok(ctx, JsonValue.Create(user.Balance));
    }

    private static async Task Faucet(HttpContext ctx, PlatformServices s)
    {
        var caller = s.RequireCaller(ctx);
        var form = await RequestForm.ReadAsync(ctx);
        // An absent or empty user_id is accepted, since the payment goes to the token's account in
        // either case.
        if (form.Get("user_id") is { Length: > 0 } id && id != caller)
        {
            throw PlatformRefusal.Forbidden("not your account");
        }

        var user = await s.Accounts.FaucetAsync(caller);
        s.Log.LogInformation("faucet {UserId} -> {Balance}", caller, user.Balance);
        await Envelope.Ok(ctx, user.ToJson());
    }
}
