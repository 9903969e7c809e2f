/*
 * Runs the game's client against a platform server in the same process, to check that the requests
 * it sends and the replies it parses agree with what the server does. The class fixture gives
 * these tests one server and one database, so they keep apart by signing up random names. A
 * ClientRig plays one device with its own user and token, and the match tests use two. SignUp
 * comes first because account requests need the token it stores, and both players ask for their
 * balance before a match is staked.
 */
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Client;

/// <summary>The client against the real platform server on loopback.</summary>
public sealed class PlatformServerClientTests(PlatformServerFixture platform) : IClassFixture<PlatformServerFixture>
{
    /// <summary>
    /// Eight hex digits of a new GUID keep names from clashing in the shared database.
    /// </summary>
    private static string NewName() => "player-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>Signs up as the login screen does: the user record read, the access token kept in memory.</summary>
    private static string SignUp(ClientRig rig, string name, string password)
    {
        var reply = rig.Request(c => c.UserSignUp(name, password));
        Assert.True(reply.Success, reply.Json);
        // The user record and the token belong to the current device, so they are set inside this
        // rig's host; two rigs can then be signed in as different users.
        rig.Host.Run(() =>
        {
            Assert.True(WGPOrvoWalletUser.GetUser(reply.Json, out var err, false), err);
            GameConfig.GAMESERVER_TOKEN = JsonHelper.MemberText(JsonHelper.Member(JsonHelper.Parse(reply.Json), "data"), "accessToken");
        });
        // Uses a real sign-up reply to check that the token does not survive redaction.
        Assert.DoesNotContain(rig.Host.Run(() => GameConfig.GAMESERVER_TOKEN!), ReplyRedactor.Redact(reply.Json));
        return rig.Host.Run(() => WGPOrvoWalletUser.m_id);
    }

    [Fact]
    public void A_new_user_signs_up_reads_its_balance_and_profile_and_takes_free_tokens()
    {
        using var rig = new ClientRig(platform.Server.BaseUrl);
        var name = NewName();
        var id = SignUp(rig, name, "correct horse 1");
        Assert.True(WGPHandler.IsValidId(id), id);

        var balance = rig.Request(c => c.UserGetBalance(id));
        // A new account starts with 1000, the figure the payout sums further down build on.
        Assert.Equal(1000f, WGPHandler.GetBalanceFloat(balance.Json, out var err));
        Assert.Equal("", err);

        var profile = rig.Request(c => c.GetUserProfile());
        var byId = rig.Request(c => c.GetUserInfo(id));
        rig.Host.Run(() =>
        {
            // Blanked so that the name found afterwards must come from the profile reply and not
            // from the sign-up.
            WGPOrvoWalletUser.m_userName = "";
            Assert.True(WGPOrvoWalletUser.GetUser(profile.Json, out var e1, false), e1);
            Assert.Equal(name, WGPOrvoWalletUser.m_userName);
            Assert.True(WGPOrvoWalletUser.GetUser(byId.Json, out var e2, true), e2);
        });

        var faucet = rig.Request(c => c.UserFaucet(id));
        rig.Host.Run(() =>
        {
            Assert.True(WGPOrvoWalletUser.GetUser(faucet.Json, out var e3, false), e3);
            // The faucet reply carries the user record with the raised balance, so no further
            // balance request is needed.
            Assert.True(WGPOrvoWalletUser.m_balance > 1000f);
        });
    }

    [Fact]
    public void Refusals_arrive_as_envelopes_with_the_servers_reason()
    {
        using var rig = new ClientRig(platform.Server.BaseUrl);
        var name = NewName();
        SignUp(rig, name, "pass-one-1");

        var wrong = rig.Request(c => c.UserLogin(name, "not the password"));
        // Success means that an answer came back, not that the server agreed; the refusal is
        // inside the envelope.
        Assert.True(wrong.Success);
        // Passes when GetUser returns false and also gives a reason; a refusal with an empty text
        // would fail.
        rig.Host.Run(() => Assert.False(WGPOrvoWalletUser.GetUser(wrong.Json, out var err, false) || err.Length == 0));

        var login = rig.Request(c => c.UserLogin(name, "pass-one-1"));
        rig.Host.Run(() => Assert.True(WGPOrvoWalletUser.GetUser(login.Json, out var err, false), err));

        // Someone else's balance, and a route of the server that does not exist.
        var other = rig.Request(c => c.UserGetBalance("someone-else"));
        // A refused balance comes back as a negative number. The reason is still JSON text, so it
        // starts with a quote mark.
        Assert.True(WGPHandler.GetBalanceFloat(other.Json, out var reason) < 0);
        Assert.StartsWith("\"", reason);
        rig.Host.Run(() => GameConfig.BASE_URL = platform.Server.BaseUrl + "nowhere/");
        var missing = rig.Request(c => c.GetGametype());
        // An unknown route also counts as answered, and the client must still present it as an
        // error envelope.
        Assert.True(missing.Success);
        Assert.True(WGPHandler.IsErr(missing.Json, out _));
    }

    [Fact]
    public void A_registered_match_parses_into_the_store_and_both_reports_pay_the_winner()
    {
        using var one = new ClientRig(platform.Server.BaseUrl);
        using var two = new ClientRig(platform.Server.BaseUrl);
        var p1 = SignUp(one, NewName(), "first-pass-1");
        var p2 = SignUp(two, NewName(), "second-pass-2");

        // The balance checks are both players' consent to be staked.
        Assert.Equal(1000f, WGPHandler.GetBalanceFloat(one.Request(c => c.UserGetBalance(p1)).Json, out _));
        Assert.Equal(1000f, WGPHandler.GetBalanceFloat(two.Request(c => c.UserGetBalance(p2)).Json, out _));

        var played = one.Request(c => c.UserPlaygame(GameConfig.GAMETYPE_ID, "room-1", p1, p2, 100));
        // Declared outside the host call because the second device and both reports need its id.
        var match = new WGPMatchInfo();
        one.Host.Run(() =>
        {
            Assert.True(match.GetMatchInfoFromJsonServer(played.Json, out var err), err);
            Assert.True(WGPHandler.IsValidId(match.MatchID), match.MatchID);
            Assert.Equal((p1, p2, false, "null"), (match.Player1, match.Player2, match.IsClosed, match.Winner));
            WGPStorage.Instance.AddPendingMatch(match);
        });

        // The other device's record from the room id: found by id and players, not the same record.
        var info = two.Request(c => c.UserGetMatchInfo(match.MatchID));
        two.Host.Run(() =>
        {
            Assert.True(WGPMatchInfo.GetMatchInfo(info.Json, out var server, out var err), err);
            // This record has no game type, so IsSameMatch is false although the id and both
            // players agree.
            var fromRoom = new WGPMatchInfo { MatchID = match.MatchID, Player1 = p1, Player2 = p2 };
            Assert.True(server.ContainsUser(p2) && !server.IsSameMatch(fromRoom));
        });

        // Both devices name p2 as the winner, and the server accepts both reports by returning the
        // match id.
        var first = one.Request(c => c.UserEndGame(match.MatchID, p2));
        var second = two.Request(c => c.UserEndGame(match.MatchID, p2));
        Assert.Equal(match.MatchID, WGPHandler.GetMatchID(first.Json, out var e1));
        Assert.Equal(match.MatchID, WGPHandler.GetMatchID(second.Json, out var e2));
        Assert.Equal(("", ""), (e1, e2));

        var closed = one.Request(c => c.UserGetMatchInfo(match.MatchID));
        one.Host.Run(() =>
        {
            Assert.True(WGPMatchInfo.GetMatchInfo(closed.Json, out var server, out _));
            Assert.Equal((true, p2), (server.IsClosed, server.Winner));
        });
        // Both started with 1000 and staked 100: the loser keeps 900, and the winner gets 1000 -
        // 100 + 200 = 1100.
        Assert.Equal(900f, WGPHandler.GetBalanceFloat(one.Request(c => c.UserGetBalance(p1)).Json, out _));
        Assert.Equal(1100f, WGPHandler.GetBalanceFloat(two.Request(c => c.UserGetBalance(p2)).Json, out _));
    }

    /// <summary>
    /// The first reply of the registration is lost on the way back (the server did register); Retry sends
    /// the same request key and finds that match: one match, one stake each.
    /// </summary>
    [Fact]
    public void A_lost_registration_reply_is_found_again_by_its_request_key()
    {
        using var http = new HttpClient();
        // Counts registration replies. The && below tests the address first, so other requests
        // leave it alone: the first /playgame reply sees 0 and is dropped, the second sees 1 and
        // passes.
        var lost = 0;
        // Relays a recorded request to the real server and returns its answer, so the test can
        // lose a reply after the server has acted on it.
        string? Forward(RecordingHandler.Sent sent)
        {
            using var request = new HttpRequestMessage(new HttpMethod(sent.Method), sent.Url);
            if (sent.Header("x-access-token") is { } token)
            {
                request.Headers.Add("x-access-token", token);
            }

            // GET requests have no content type and are passed on without a body.
            if (sent.ContentType is not null)
            {
                request.Content = new StringContent(sent.Body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            }

            using var reply = http.Send(request);
            using var reader = new StreamReader(reply.Content.ReadAsStream());
            var body = reader.ReadToEnd();
            // The server has already handled the request by now. Returning null makes
            // RecordingHandler throw, which the client sees as a network failure.
            return sent.Url.EndsWith("/playgame", StringComparison.Ordinal) && lost++ == 0 ? null : body;
        }

        using var one = new ClientRig(platform.Server.BaseUrl, new RecordingHandler { Reply = Forward });
        using var two = new ClientRig(platform.Server.BaseUrl);
        var p1 = SignUp(one, NewName(), "first-pass-1");
        var p2 = SignUp(two, NewName(), "second-pass-2");
        // Asking for the balance is each player's consent here too; the registration depends on
        // it.
        one.Request(c => c.UserGetBalance(p1));
        two.Request(c => c.UserGetBalance(p2));

        Assert.False(one.Request(c => c.UserPlaygame(GameConfig.GAMETYPE_ID, "room-1", p1, p2, 100, "lost-reply-1")).Success);
        // Repeats the same arguments with the same key, which lets the server recognise the
        // request.
        var retry = one.Request(c => c.UserPlaygame(GameConfig.GAMETYPE_ID, "room-1", p1, p2, 100, "lost-reply-1"));
        var match = new WGPMatchInfo();
        one.Host.Run(() => Assert.True(match.GetMatchInfoFromJsonServer(retry.Json, out var err), err));

        // A second registration would have taken another 100 and left 800.
        Assert.Equal(900f, WGPHandler.GetBalanceFloat(one.Request(c => c.UserGetBalance(p1)).Json, out _));
        Assert.Equal(900f, WGPHandler.GetBalanceFloat(two.Request(c => c.UserGetBalance(p2)).Json, out _));
        var history = one.Request(c => c.UserGetHistory(p1));
        Assert.Single(JsonHelper.Member(JsonHelper.Parse(history.Json), "data")!.AsArray());
        // The one match in the history is the one the retry returned.
        Assert.Equal(match.MatchID, JsonHelper.MemberText(JsonHelper.Member(JsonHelper.Parse(history.Json), "data")!.AsArray()[0], "_id"));
    }
}
