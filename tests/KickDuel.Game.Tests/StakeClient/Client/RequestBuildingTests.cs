/*
 * Checks the requests WGPHandler builds and how it hands back results, with a RecordingHandler in
 * place of the network. Rig prepares a client with a token and a device id; rig.Request makes a
 * call and returns its result, while rig.Run just makes the call, for tests that control the
 * timing. Tests then look at the handler's recorded requests, at the results, or at both. Refusals
 * made by the client itself arrive as error envelopes with Success true, so an empty request list
 * is what proves that nothing was sent.
 */
using KickDuel.Engine.Services;
using KickDuel.Game.Framework;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Client;

public sealed class RequestBuildingTests
{
    private const string Base = "http://127.0.0.1:5080/api/v1/";
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>
    /// The columns are the name Send understands, the API value reported back, the method, the
    /// address and the exact body. Bodies are form encoded: "robin hood" becomes robin+hood and
    /// "p&amp;ss=1" becomes p%26ss%3D1. DEV is replaced by the real device id in the test.
    /// </summary>
    public static TheoryData<string, API, string, string, string> Requests => new()
    {
        { "signup", API.Signup, "POST", Base + "signup", "username=robin+hood&password=p%26ss%3D1" },
        { "login", API.Login, "POST", Base + "login/callback-server", "username=robin+hood&password=p%26ss%3D1" },
        { "token", API.Login, "POST", Base + "login/callback-server", "accessToken=code-1&code_verifier=verifier-1" },
        { "faucet", API.Faucet, "POST", Base + "faucet", "user_id=u-1" },
        { "withdraw", API.Withdraw, "POST", Base + "withdraw", "user_id=u-1&amount=99.5" },
        { "deposit", API.Deposit, "POST", Base + "deposit", "user_id=u-1&amount=100&rawData=raw" },
        { "gametypes", API.Gametypes, "GET", Base + "gametypes", "" },
        { "playgame", API.Playgame, "POST", Base + "playgame", "gameTypeId=g-1&player1=u-1&player2=u-2&amount=100" },
        { "paired", API.Playgame, "POST", Base + "playgame", "gameTypeId=g-1&player1=u-1&player2=u-2&amount=100&requestId=req-0001&pairTicket=eyJ2IjoxfQ.c2ln-_" },
        { "endintent", API.EndPlayIntent, "POST", Base + "play-intent/end", "" },
        { "endgame", API.Endgame, "POST", Base + "endgame", "gameId=m-1&winner=null" },
        { "balance", API.GetBalance, "GET", Base + "get-balance/u-1?gameTypeId=5a38e8a93520de0ae28045d9&amount=100", "" },
        { "history", API.GetHistory, "GET", Base + "get-history/u-1", "" },
        { "matchinfo", API.GetGameInfo, "GET", Base + "get-gameinfo/m-1", "" },
        { "userinfo", API.GetUserInfo, "GET", Base + "user/meu-1", "" },
        { "profile", API.GetUserInfo, "GET", Base + "user/me", "" },
        { "device", API.UpdateDeviceLogin, "POST", Base + "device", "device_id=DEV&app_id=kickduel%3A%2F%2Fkickduel" },
    };

    /// <summary>
    /// Turns a request name into the client call, with arguments that must stay in step with the
    /// bodies and addresses in Requests.
    /// </summary>
    private static void Send(WGPHandler client, string request)
    {
        switch (request)
        {
            case "signup": client.UserSignUp("robin hood", "p&ss=1"); break;
            case "login": client.UserLogin("robin hood", "p&ss=1"); break;
            case "token": client.LoginByToken("code-1", "verifier-1"); break;
            case "faucet": client.UserFaucet("u-1"); break;
            case "withdraw": client.UserWithdraw("u-1", 99.5f); break;
            case "deposit": client.UserDeposit("u-1", 100, "raw"); break;
            case "gametypes": client.GetGametype(); break;
            // The room name goes to the client but is not among the fields expected in the body.
            case "playgame": client.UserPlaygame("g-1", "room-7", "u-1", "u-2", 100); break;
            // The two extra arguments add requestId and pairTicket to the form; the shorter call
            // above must leave both out.
            case "paired": client.UserPlaygame("g-1", "room-7", "u-1", "u-2", 100, "req-0001", "eyJ2IjoxfQ.c2ln-_"); break;
            case "endintent": client.UserEndPlayIntent(); break;
            case "endgame": client.UserEndGame("m-1", "null"); break;
            case "balance": client.UserGetBalance("u-1"); break;
            case "history": client.UserGetHistory("u-1"); break;
            case "matchinfo": client.UserGetMatchInfo("m-1"); break;
            case "userinfo": client.GetUserInfo("u-1"); break;
            case "profile": client.GetUserProfile(); break;
            case "device": client.UserUpdateDevice(); break;
            // A mistyped name fails the test instead of quietly sending nothing.
            default: throw new ArgumentException(request);
        }
    }

    /// <summary>
    /// Passing a null token gives a client that is not signed in.
    /// </summary>
    private static ClientRig Rig(RecordingHandler handler, string baseUrl = Base, string? token = "tok-1")
    {
        var rig = new ClientRig(baseUrl, handler);
        rig.Host.Run(() =>
        {
            GameConfig.GAMESERVER_TOKEN = token;
            // Built from this rig's own data folder, so the device request has an id to send.
            rig.Host.Device.DeviceId = new DeviceId(rig.Host.Device.Data, rig.Host.Device.Game, []);
        });
        return rig;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_goes_to_its_address_with_its_fields_and_the_token(string request, API api, string method, string url, string body)
    {
        var handler = new RecordingHandler { Reply = _ => """{"error":false,"data":"ok"}""" };
        using var rig = Rig(handler);
        var result = rig.Request(c => Send(c, request));

        Assert.Equal((api, true, """{"error":false,"data":"ok"}"""), result);
        var sent = Assert.Single(handler.Requests);
        var deviceId = rig.Run(() => rig.Host.Device.DeviceId.Value)!;
        // The id exists once the rig has been built, so it cannot be written into the table. Rows
        // without DEV pass through Replace unchanged.
        Assert.Equal((method, url, body.Replace("DEV", deviceId)), (sent.Method, sent.Url, sent.Body));
        Assert.Equal("tok-1", sent.Header("x-access-token"));
        // Compared exactly, so a charset suffix would fail. A POST with an empty body still needs
        // the form type; a GET has none.
        Assert.Equal(method == "POST" ? Form : null, sent.ContentType);
    }

    [Fact]
    public void Without_a_token_account_requests_fail_here_and_the_rest_go_without_the_header()
    {
        var handler = new RecordingHandler();
        using var rig = Rig(handler, token: null);
        // These requests need an account. Signing up, logging in, listing game types and
        // registering the device do not, and follow in the second loop.
        foreach (var request in new[] { "faucet", "withdraw", "deposit", "playgame", "endintent", "endgame", "balance", "history", "matchinfo", "userinfo", "profile" })
        {
            var result = rig.Request(c => Send(c, request));
            Assert.True(result.Success);
            Assert.True(WGPHandler.IsErr(result.Json, out var err));
            // The error is JSON text and keeps its quote marks.
            Assert.Equal("\"Not signed in\"", err);
        }

        Assert.Empty(handler.Requests);
        foreach (var request in new[] { "signup", "login", "token", "gametypes", "device" })
        {
            rig.Request(c => Send(c, request));
        }

        // The handler saw the five requests of the second loop and none of the first.
        Assert.Equal(5, handler.Requests.Count);
        Assert.All(handler.Requests, r => Assert.Null(r.Header("x-access-token")));
    }

    /// <summary>
    /// Plain http is accepted for localhost and ::1 but not for a named host or a local network
    /// address; https works for a remote host.
    /// </summary>
    [Theory]
    [InlineData("http://game.example.org/api/v1/", false)]
    [InlineData("http://192.168.1.20:5080/api/v1/", false)]
    [InlineData("https://game.example.org/api/v1/", true)]
    [InlineData("http://localhost:5080/api/v1/", true)]
    [InlineData("http://[::1]:5080/api/v1/", true)]
    public void Plain_http_goes_only_to_this_machine(string baseUrl, bool sent)
    {
        var handler = new RecordingHandler();
        using var rig = Rig(handler, baseUrl);
        foreach (var request in new[] { "balance", "login" })
        {
            var result = rig.Request(c => Send(c, request));
            // When the request is sent, the handler's default reply has error false, so both sides
            // are false. When it is refused, this exact message must come back.
            Assert.Equal(!sent, WGPHandler.IsErr(result.Json, out var err) && err == "\"The game server address must use https\"");
        }

        Assert.Equal(sent ? 2 : 0, handler.Requests.Count);
        // For the refused addresses the list is empty and this passes trivially; for the others it
        // shows that login carries the token too.
        Assert.All(handler.Requests, r => Assert.Equal("tok-1", r.Header("x-access-token")));
    }

    /// <summary>
    /// Covers an empty id and characters that would change the path or query, such as a slash, a
    /// question mark or a percent sign. An underscore and a space are refused as well.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../admin")]
    [InlineData("u_1")]
    [InlineData("u 1")]
    [InlineData("u-1?x=1")]
    [InlineData("u%2F1")]
    public void A_bad_identifier_is_refused_before_anything_is_sent(string id)
    {
        var handler = new RecordingHandler();
        using var rig = Rig(handler);
        var results = new[]
        {
            rig.Request(c => c.UserGetBalance(id)),
            rig.Request(c => c.UserGetMatchInfo(id)),
            rig.Request(c => c.GetUserInfo(id)),
            rig.Request(c => c.UserGetHistory(id)),
        };
        // A reply that is not an error maps to empty text, so it cannot pass by accident.
        Assert.All(results, r => Assert.Equal("\"Invalid identifier\"", WGPHandler.IsErr(r.Json, out var err) ? err : ""));
        Assert.Empty(handler.Requests);
        // The longest id accepted has 64 characters.
        Assert.True(WGPHandler.IsValidId(new string('a', 64)) && !WGPHandler.IsValidId(new string('a', 65)));
    }

    [Fact]
    public void A_local_refusal_arrives_later_like_a_reply()
    {
        using var rig = Rig(new RecordingHandler(), token: null);
        // Run returns without waiting. The refusal must not reach the listener inside the call, so
        // callers can treat it like an answer from the network.
        rig.Run(c => c.UserGetBalance("u-1"));
        Assert.Empty(rig.Results);
        rig.WaitForResults(1);
        Assert.Equal(API.GetBalance, rig.Results[0].Api);
    }

    [Fact]
    public void A_network_failure_reports_no_success_and_the_clients_error_text()
    {
        // A null reply makes the handler throw, as a refused connection would.
        using var rig = Rig(new RecordingHandler { Reply = _ => null });
        var result = rig.Request(c => c.UserGetBalance("u-1"));
        // Here Success is false, unlike a refusal, because no answer came at all.
        Assert.Equal((API.GetBalance, false), (result.Api, result.Success));
        Assert.Contains("Connection refused", result.Json);

        // The cause is kept beside the text, for the words a player is shown.
        Assert.Equal(HttpFailure.NotReachable, rig.Run(() => WGPHandler.Instance.LastExchange(API.GetBalance))?.Failure);
    }

    [Fact]
    public void The_listener_set_at_completion_gets_the_reply_and_none_drops_it()
    {
        // Holds the reply back so the listener can be changed while the request is under way.
        var gate = new TaskCompletionSource();
        var handler = new RecordingHandler
        {
            Reply = r =>
            {
                if (r.Url.EndsWith("gametypes", StringComparison.Ordinal))
                {
                    // The time limit keeps a broken test from hanging.
                    gate.Task.Wait(TimeSpan.FromSeconds(10));
                }

                return """{"error":false,"data":[]}""";
            },
        };
        using var rig = Rig(handler);
        var late = new List<API>();
        rig.Run(c =>
        {
            c.GetGametype();
            // Replaces the rig's own listener, which is why rig.Results stays empty below.
            c.m_handleResultListener = (api, _, _) => late.Add(api);
        });
        gate.SetResult();
        // Replies arrive off the game's thread and are delivered in its frames, so the test waits
        // for the reply first and then runs frames.
        rig.Host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
        rig.Host.RunFrames(2);
        Assert.Equal([API.Gametypes], late);
        Assert.Empty(rig.Results);

        rig.Run(c => c.m_handleResultListener = null);
        rig.Run(c => c.GetGametype());
        rig.Host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
        rig.Host.RunFrames(2);
        // Still the single entry from before: the second reply had no listener and was dropped.
        Assert.Equal([API.Gametypes], late);
    }

    [Fact]
    public void UpdateUserInfo_refreshes_the_user_even_without_a_listener_and_only_once()
    {
        var name = "robin";
        // The lambda reads name when a request arrives, so assigning it later changes the
        // following replies. With $$$ it takes three braces to insert a value, which leaves the
        // JSON braces as text.
        var handler = new RecordingHandler { Reply = _ => $$$"""{"error":false,"data":{"_id":"u-1","username":"{{{name}}}","deposit":420}}""" };
        using var rig = Rig(handler);
        rig.Run(c =>
        {
            WGPOrvoWalletUser.m_userName = "old";
            c.m_handleResultListener = null;
            c.UpdateUserInfo();
            // The flag marks the next user reply as one to store; it is cleared when that reply
            // has been handled.
            Assert.True(c.m_autoUpdate);
        });
        rig.Host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
        rig.Host.RunFrames(2);
        rig.Run(c =>
        {
            // The balance is taken from the deposit field of the reply.
            Assert.Equal(("robin", 420f, false), (WGPOrvoWalletUser.m_userName, WGPOrvoWalletUser.m_balance, c.m_autoUpdate));
            Assert.Equal("http://127.0.0.1:5080/api/v1/user/me", Assert.Single(handler.Requests).Url);
        });

        // Without the flag a user reply is only delivered.
        name = "someone-else";
        rig.Run(c => c.m_handleResultListener = (_, _, _) => { });
        rig.Run(c => c.GetUserProfile());
        rig.Host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
        rig.Host.RunFrames(2);
        // The second reply names someone-else, yet the stored user is unchanged because the flag
        // was already cleared.
        Assert.Equal("robin", rig.Run(() => WGPOrvoWalletUser.m_userName));

        // No signed-in user: nothing to refresh.
        rig.Run(c =>
        {
            // An empty user name is how the client tells that nobody is signed in.
            WGPOrvoWalletUser.m_userName = "";
            c.UpdateUserInfo();
            Assert.False(c.m_autoUpdate);
        });
    }

    [Fact]
    public void Stopping_the_clients_sequences_abandons_requests_in_flight()
    {
        var gate = new TaskCompletionSource();
        var handler = new RecordingHandler
        {
            Reply = _ =>
            {
                gate.Task.Wait(TimeSpan.FromSeconds(10));
                return """{"error":false,"data":1}""";
            },
        };
        using var rig = Rig(handler);
        // Both calls happen in one Run while the gate is closed, so the request has no answer yet
        // when its sequence is stopped.
        rig.Run(c =>
        {
            c.UserGetBalance("u-1");
            c.StopAllSequences();
        });
        // The answer is let through on purpose: the test must show that it is discarded, not that
        // it is still on its way.
        gate.SetResult();
        rig.Host.Device.Http.WaitForReplies(TimeSpan.FromSeconds(10));
        rig.Host.RunFrames(3);
        Assert.Empty(rig.Results);

        // The client still works afterwards.
        Assert.Equal(API.GetBalance, rig.Request(c => c.UserGetBalance("u-1")).Api);
    }

    [Fact]
    public void Device_registration_without_a_device_id_sends_nothing()
    {
        var handler = new RecordingHandler();
        using var rig = Rig(handler);
        rig.Run(c =>
        {
            // Puts a plain file where the data folder belongs. The parent must exist and an
            // existing folder must go first, or WriteAllText would throw.
            var data = rig.Host.Device.Data.Path;
            Directory.CreateDirectory(Path.GetDirectoryName(data)!);
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }

            File.WriteAllText(data, "no folder here, so no identifier can be kept");
            // Created after the folder is blocked, so it cannot hold an id obtained earlier.
            rig.Host.Device.DeviceId = new DeviceId(rig.Host.Device.Data, rig.Host.Device.Game, []);
            c.UserUpdateDevice();
        });
        // Gives a request or a late result a few frames to show up before both lists are checked.
        rig.Host.RunFrames(3);
        Assert.Empty(handler.Requests);
        Assert.Empty(rig.Results);
    }
}
