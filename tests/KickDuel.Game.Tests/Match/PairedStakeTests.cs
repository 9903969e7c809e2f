/*
 * Sets raw HTTP calls to a scratch platform against a match played by two simulated devices. An
 * outsider first tries to stake player A with no ticket and then with a made-up one, and must be
 * refused both times. A and B then meet in a room on the hub, and the platform's record of their
 * match is compared with that room and those two ids. The referee is drained before the record is
 * read, because the refereed flag depends on its claim having arrived.
 */
using System.Text.Json;
using KickDuel.Game.Framework;
using KickDuel.Game.Framework.Multiplayer;
using KickDuel.Game.StakeClient;
using KickDuel.Game.Testing;
using KickDuel.Net.Hub;
using KickDuel.PlatformServer;
using KickDuel.RoomServer;

namespace KickDuel.Game.Tests.Match;

/// <summary>On a platform that stakes only pairs the room server seated, with the hub checking logins as a room server does.</summary>
public sealed class PairedStakeTests
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(15) };

    /// <summary>
    /// Posts when a form is given and gets otherwise. The status code is not checked, so a refusal
    /// comes back as a body whose error and data fields the caller reads. The element is cloned
    /// because the parsed document is disposed on return.
    /// </summary>
    private static JsonElement Send(string url, string? token, IEnumerable<KeyValuePair<string, string>>? form = null)
    {
        using var request = new HttpRequestMessage(form is null ? HttpMethod.Get : HttpMethod.Post, url);
        if (form is not null)
        {
            request.Content = new FormUrlEncodedContent(form);
        }

        if (token is not null)
        {
            request.Headers.Add("x-access-token", token);
        }

        using var reply = Http.Send(request);
        using var body = JsonDocument.Parse(reply.Content.ReadAsStream());
        return body.RootElement.Clone();
    }

    [Fact]
    public async Task A_stranger_cannot_stake_a_player_who_pressed_Play_and_the_pair_the_room_seated_is_staked_and_refereed_in_its_room()
    {
        using var platform = new ScratchPlatform();
        var secret = platform.RoomSecret!;
        var root = platform.BaseUrl;
        using var verifier = new PlatformAuthVerifier(new Uri(root), secret);
        using var referee = new PlatformRefereeSink(new Uri(root), secret);
        using var pair = MatchPair.OnHub(root, seed: 5, tag: "paired", referee: referee, draws: false, platform: new HubPlatformAuth(verifier, secret));
        // The same static fields give different values on each device because they are read inside
        // that device's Run.
        var (idA, tokenA) = pair.A.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));
        var (idB, tokenB) = pair.B.Run(() => (WGPOrvoWalletUser.m_id, GameConfig.GAMESERVER_TOKEN));

        // A's balance check is his consent to be staked; a stranger who saw him press Play tries to use it.
        Assert.Equal(1000, Send(root + "get-balance/" + idA, tokenA).GetProperty("data").GetInt64());
        var stranger = Send(root + "signup", null, [new("username", "stranger-" + pair.Seed), new("password", "stranger-password")]).GetProperty("data");
        var (idS, tokenS) = (stranger.GetProperty("_id").GetString()!, stranger.GetProperty("accessToken").GetString()!);
        // The outsider checks his own balance too, so a missing consent on his side cannot be what
        // gets him refused.
        Send(root + "get-balance/" + idS, tokenS);
        // Null leaves the pairTicket field out of the form; the other value sends a ticket the
        // room server did not issue.
        foreach (var ticket in new[] { null, "forged.ticket" })
        {
            List<KeyValuePair<string, string>> form = [new("gameTypeId", PlatformServerOptions.DefaultGameTypeId), new("player1", idS), new("player2", idA), new("amount", "100")];
            if (ticket is not null)
            {
                form.Add(new("pairTicket", ticket));
            }

            var refused = Send(root + "playgame", tokenS, form);
            Assert.True(refused.GetProperty("error").GetBoolean(), refused.GetRawText());
            // A refusal over money would also set the error flag, so the text must not mention the
            // balance: the pairing has to be the reason.
            Assert.DoesNotContain("balance", refused.GetProperty("data").GetString()!, StringComparison.Ordinal);
        }

        // The real opponent meets A in a room; the master registers with the room's ticket.
        pair.MeetInRoom();
        var matchId = pair.A.Run(() => MGNWGameManager.I.MatchID);
        Assert.False(string.IsNullOrEmpty(matchId));
        var room = pair.A.Run(() => MultiplayerService.GetRoomName());
        Assert.True(pair.A.Run(() => MultiplayerService.TryGetRoomProperty(MGNetworkManagerBase.PAIR_TICKET_KEY, out var t) && t is string { Length: > 0 }));
        Assert.True(pair.StepUntil(() => pair.B.Run(() => MGNWGameManager.I.MatchID) == matchId, 5), "the room publishes the match id");
        Assert.True(await referee.DrainAsync(TimeSpan.FromSeconds(15)), "the referee's claim reaches the platform");

        var match = Send(root + "get-gameinfo/" + matchId, tokenB).GetProperty("data");
        Assert.Equal((room, idA, idB, true), (match.GetProperty("roomId").GetString(), match.GetProperty("player1").GetString(), match.GetProperty("player2").GetString(), match.GetProperty("refereed").GetBoolean()));
        // One stake of 100 has left A's 1000, while the outsider still has his full 1000, so
        // neither refused attempt cost him anything.
        Assert.Equal(900, Send(root + "get-balance/" + idA, tokenA).GetProperty("data").GetInt64());
        Assert.Equal(1000, Send(root + "get-balance/" + idS, tokenS).GetProperty("data").GetInt64());

        // Nor can he claim a win in it.
        var selfWin = Send(root + "endgame", tokenS, [new("gameId", matchId), new("winner", idS)]);
        Assert.Equal("not a player of this match", selfWin.GetProperty("data").GetString());
    }
}
