/*
 * Extends ServerFixture with the steps of a staked match, so that tests read as a sequence:
 * ReadyPair, then Register or Play, then Report from each player, and Info to look at the result.
 * Play and Report hand back the raw reply so that refusals can be tested, while Register and Info
 * fail the test on an error.
 */
namespace KickDuel.PlatformServer.Tests;

/// <summary>Two signed-up players who both pressed Play (balance check), and the requests of a staked match.</summary>
public static class MatchFixture
{
    public const string Null = "null";

    /// <summary>
    /// The balance checks are what records each player's wish to play, and without them playgame is
    /// refused.
    /// </summary>
    public static async Task<(Account P1, Account P2)> ReadyPair(this ServerFixture s)
    {
        var p1 = await s.SignUp();
        var p2 = await s.SignUp();
        await s.Balance(p1);
        await s.Balance(p2);
        return (p1, p2);
    }

    /// <summary>
    /// The caller is separate from player1, so a test can send the request as the wrong player.
    /// </summary>
    public static Task<Reply> Play(this ServerFixture s, Account caller, Account p1, Account p2, string amount = "100", string? roomId = null)
    {
        List<(string, string)> fields = [("gameTypeId", s.Options.GameTypeId), ("player1", p1.Id), ("player2", p2.Id), ("amount", amount)];
        // Without a room the field is not sent at all, rather than sent empty.
        if (roomId is not null)
        {
            fields.Add(("roomId", roomId));
        }

        return s.PostAs(caller, "playgame", [.. fields]);
    }

    public static async Task<string> Register(this ServerFixture s, Account p1, Account p2, string amount = "100", string? roomId = null)
    {
        var reply = await s.Play(p1, p1, p2, amount, roomId);
        Assert.False(reply.Error, reply.Body);
        return reply.Data.GetProperty("_id").GetString()!;
    }

    public static Task<Reply> Report(this ServerFixture s, Account who, string matchId, string winner) =>
        s.PostAs(who, "endgame", ("gameId", matchId), ("winner", winner));

    public static async Task<System.Text.Json.JsonElement> Info(this ServerFixture s, Account who, string matchId)
    {
        var reply = await s.GetAs(who, "get-gameinfo/" + matchId);
        Assert.False(reply.Error, reply.Body);
        return reply.Data;
    }
}
