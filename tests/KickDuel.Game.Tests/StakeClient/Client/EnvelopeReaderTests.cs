/*
 * Checks how replies of the game server are read: the common failure test, the balance, the match
 * id, the user record and the match record. Tables feed valid, incomplete and broken replies to
 * the readers and compare the result together with the reason in err. Records are filled with old
 * values first, so the expected fields show how far reading got before a missing member stopped
 * it. Tests of balances and records enter a device for their whole duration; the other two need
 * none.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Tests.StakeClient.Client;

public sealed class EnvelopeReaderTests
{
    /// <summary>
    /// A reply fails when error is true or when there is no data; data without an error member is a
    /// success. The reason is the raw JSON of data, so a text keeps its quotes and a null reads as
    /// null. Replies that are not a JSON object give "Not found data".
    /// </summary>
    public static TheoryData<string, bool, string> IsErrCases => new()
    {
        { """{"error":false,"data":{}}""", false, "" },
        { """{"data":3}""", false, "" },
        { """{"error":false}""", true, "Not found data" },
        { """{"error":true,"data":"Wrong password"}""", true, "\"Wrong password\"" },
        { """{"error":true,"data":{"reason":"x"}}""", true, """{"reason":"x"}""" },
        { """{"error":true,"data":null}""", true, "null" },
        { "<html>502 Bad Gateway</html>", true, "Not found data" },
        { "", true, "Not found data" },
        { "[1,2]", true, "Not found data" },
        { "null", true, "Not found data" },
    };

    [Theory]
    [MemberData(nameof(IsErrCases))]
    public void IsErr_applies_the_one_failure_test(string reply, bool failed, string reason)
    {
        Assert.Equal(failed, WGPHandler.IsErr(reply, out var err));
        Assert.Equal(reason, err);
    }

    /// <summary>
    /// A balance of -1 means that none is known, so callers must not treat it as an amount. A
    /// number in quotes is accepted, but an object is not, and neither is 1e300, which exceeds the
    /// float range of about 3.4e38.
    /// </summary>
    public static TheoryData<string, float, string> BalanceCases => new()
    {
        { """{"error":false,"data":250}""", 250f, "" },
        { """{"error":false,"data":99.5}""", 99.5f, "" },
        { """{"error":false,"data":"100"}""", 100f, "" },
        { """{"error":true,"data":"Not signed in"}""", -1f, "\"Not signed in\"" },
        { """{"error":false}""", -1f, "Not found data" },
        { """{"error":false,"data":{"deposit":5}}""", -1f, "Not found data" },
        { """{"error":false,"data":1e300}""", -1f, "Not found data" },
        { "Service Unavailable", -1f, "Not found data" },
    };

    [Theory]
    [MemberData(nameof(BalanceCases))]
    public void GetBalanceFloat_gives_minus_one_and_a_reason_when_no_balance_is_known(string reply, float balance, string reason)
    {
        using var device = new HeadlessHost().Device.Enter();
        Assert.Equal(balance, WGPHandler.GetBalanceFloat(reply, out var err));
        Assert.Equal(reason, err);
    }

    /// <summary>
    /// The id is read only from an object in data: an empty object, a bare text and JSON that
    /// breaks off all give an empty id. A reason sent by the server is passed on with its quotes.
    /// </summary>
    [Theory]
    [InlineData("""{"error":false,"data":{"_id":"m-17","winner":"null"}}""", "m-17", "")]
    [InlineData("""{"error":false,"data":{}}""", "", "Not found data")]
    [InlineData("""{"error":false,"data":"m-17"}""", "", "Not found data")]
    [InlineData("""{"error":true,"data":"not your match"}""", "", "\"not your match\"")]
    [InlineData("{\"error\":false,\"data\":{\"_id\":", "", "Not found data")]
    public void GetMatchID_reads_the_id_of_the_record(string reply, string id, string reason)
    {
        Assert.Equal(id, WGPHandler.GetMatchID(reply, out var err));
        Assert.Equal(reason, err);
    }

    /// <summary>
    /// Holds eth and orv as well, so it succeeds with blockChain on or off.
    /// </summary>
    private const string FullUser = """{"error":false,"data":{"_id":"u-1","username":"robin_hood","deposit":250,"eth":"0.5","orv":"12","accessToken":"t"}}""";

    /// <summary>
    /// Members are read in the order username, _id, deposit, eth. Without _id the name is already
    /// "robin", the id is emptied and the balance stays 7; without username the name is emptied and
    /// the old id stays. A missing deposit is no failure and counts as 0. Failed or unreadable
    /// replies change none of the three fields.
    /// </summary>
    public static TheoryData<string, bool, bool, string, string, string, float> UserCases => new()
    {
        { FullUser, false, true, "", "robin_hood", "u-1", 250f },
        { """{"error":false,"data":{"_id":"u-1","username":"robin"}}""", false, true, "", "robin", "u-1", 0f },
        { """{"error":false,"data":{"username":"robin","deposit":5}}""", false, false, "_id not found", "robin", "", 7f },
        { """{"error":false,"data":{"_id":"u-1"}}""", false, false, "username not found", "", "old-id", 7f },
        { """{"error":true,"data":"Wrong user name or password"}""", false, false, "\"Wrong user name or password\"", "old", "old-id", 7f },
        { "null", false, false, "Cannot get your information!", "old", "old-id", 7f },
        { "<html>", false, false, "Not found data", "old", "old-id", 7f },
        { """{"error":false,"data":{"_id":"u-1","username":"robin","deposit":"5","orv":"1"}}""", true, false, "eth not found", "robin", "u-1", 5f },
        { FullUser, true, true, "", "robin_hood", "u-1", 250f },
    };

    [Theory]
    [MemberData(nameof(UserCases))]
    public void GetUser_reads_the_record_and_keeps_what_it_read_before_a_missing_member(
        string reply, bool blockChain, bool ok, string reason, string name, string id, float balance)
    {
        using var device = new HeadlessHost().Device.Enter();
        // Old values that differ from those in the replies, so the final check can tell a field
        // that was written from one left alone.
        WGPOrvoWalletUser.m_userName = "old";
        WGPOrvoWalletUser.m_id = "old-id";
        WGPOrvoWalletUser.m_balance = 7;
        Assert.Equal(ok, WGPOrvoWalletUser.GetUser(reply, out var err, blockChain));
        Assert.Equal(reason, err);
        Assert.Equal((name, id, balance), (WGPOrvoWalletUser.m_userName, WGPOrvoWalletUser.m_id, WGPOrvoWalletUser.m_balance));
    }

    [Fact]
    public void GetUser_reads_the_blockchain_balances_when_present_and_leaves_them_when_not_asked_and_absent()
    {
        using var device = new HeadlessHost().Device.Enter();
        WGPOrvoWalletUser.m_bc_eth = "old-eth";
        WGPOrvoWalletUser.m_bc_orv = "old-orv";
        // With blockChain off, missing eth and orv are no failure and the old texts stay. The
        // second call shows that they are still read when the reply has them.
        Assert.True(WGPOrvoWalletUser.GetUser("""{"error":false,"data":{"_id":"u","username":"n"}}""", out _, false));
        Assert.Equal(("old-eth", "old-orv"), (WGPOrvoWalletUser.m_bc_eth, WGPOrvoWalletUser.m_bc_orv));

        Assert.True(WGPOrvoWalletUser.GetUser(FullUser, out _, false));
        Assert.Equal(("0.5", "12"), (WGPOrvoWalletUser.m_bc_eth, WGPOrvoWalletUser.m_bc_orv));
    }

    private const string FullMatch = """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","status":false,"winner":"null"}}""";

    /// <summary>
    /// The expected fields reveal the order gameTypeId, _id, status, winner, player1, player2, with
    /// reading stopped at the first missing one. That member gets a fallback: True for status, the
    /// text null for winner, empty for gameTypeId and player2. So without status the ids are new,
    /// IsClosed is True, and players and winner keep p1, p2 and w. A status that is not a boolean
    /// counts as missing, while a JSON null winner is accepted.
    /// </summary>
    public static TheoryData<string, bool, string, string> MatchCases => new()
    {
        { FullMatch, true, "", "g-1|m-1|u-1|u-2|False|null" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","status":true,"winner":"u-2"}}""", true, "", "g-1|m-1|u-1|u-2|True|u-2" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","status":false,"winner":null}}""", true, "", "g-1|m-1|u-1|u-2|False|null" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","winner":"null"}}""", false, "status not found", "g-1|m-1|p1|p2|True|w" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","status":"open"}}""", false, "status not found", "g-1|m-1|p1|p2|True|w" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","player2":"u-2","status":false}}""", false, "winner not found", "g-1|m-1|p1|p2|False|null" },
        { """{"error":false,"data":{"_id":"m-1","player1":"u-1"}}""", false, "gameTypeId not found", "|id|p1|p2|False|w" },
        { """{"error":false,"data":{"_id":"m-1","gameTypeId":"g-1","player1":"u-1","status":false,"winner":"null"}}""", false, "player2 not found", "g-1|m-1|u-1||False|null" },
        { """{"error":true,"data":"no such match"}""", false, "\"no such match\"", "gt|id|p1|p2|False|w" },
        { "not json", false, "Not found data", "gt|id|p1|p2|False|w" },
    };

    [Theory]
    [MemberData(nameof(MatchCases))]
    public void GetMatchInfoFromJsonServer_fills_the_record_with_the_fallbacks_of_missing_members(string reply, bool ok, string reason, string fields)
    {
        using var device = new HeadlessHost().Device.Enter();
        // IsClosed is not set here and stays False in rows that never reach status, so True there
        // comes from the reply or the fallback.
        var info = new WGPMatchInfo { GameTypeId = "gt", MatchID = "id", Player1 = "p1", Player2 = "p2", Winner = "w" };
        Assert.Equal(ok, info.GetMatchInfoFromJsonServer(reply, out var err));
        Assert.Equal(reason, err);
        Assert.Equal(fields, $"{info.GameTypeId}|{info.MatchID}|{info.Player1}|{info.Player2}|{info.IsClosed}|{info.Winner}");
    }

    [Fact]
    public void A_record_built_from_the_room_is_not_the_same_match_as_the_servers_but_contains_its_users()
    {
        using var device = new HeadlessHost().Device.Enter();
        Assert.True(WGPMatchInfo.GetMatchInfo(FullMatch, out var server, out _));
        // Given the same match id and players but no game type id. IsSameMatch must reject it, so
        // a record from the room can be matched to the server's only through its users.
        var fromRoom = new WGPMatchInfo { MatchID = "m-1", Player1 = "u-1", Player2 = "u-2" };
        Assert.False(fromRoom.IsSameMatch(server));
        Assert.True(fromRoom.ContainsUser("u-2") && server.ContainsUser("u-1") && !server.ContainsUser("u-3"));

        var copy = new WGPMatchInfo();
        // Changed before the copy to values the reply did not have, so the copy must carry the
        // current state of the record.
        server.Winner = "u-2";
        server.IsClosed = true;
        WGPMatchInfo.Copy(ref server, ref copy);
        Assert.True(copy.IsSameMatch(server));
        Assert.Equal(("u-2", true), (copy.Winner, copy.IsClosed));
    }
}
