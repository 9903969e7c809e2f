/*
 * Turns a match reply of the game server into the fields of a match record. GetMatchInfo creates
 * an empty record and hands it to GetMatchInfoFromJsonServer, which unwraps the envelope and then
 * reads game type, id, status, winner and the two players in that order. The first member that
 * can't be read ends the run, so later fields keep what they held before.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;

public sealed partial class WGPMatchInfo
{
    public const string GAMETYPE_NOT_FOUND = "gameTypeId not found";
    public const string ID_NOT_FOUND = "_id not found";
    public const string STATUS_NOT_FOUND = "status not found";
    public const string WINNER_NOT_FOUND = "winner not found";
    public const string PLAYER1_NOT_FOUND = "player1 not found";
    public const string PLAYER2_NOT_FOUND = "player2 not found";

    /// <summary>
    /// Fills this record from a match reply of the game server. A missing member sets its field to the
    /// fallback and names itself in <paramref name="outErr"/>; fields read before it keep their values.
    /// </summary>
    public bool GetMatchInfoFromJsonServer(string jsonFromSever, out string outErr)
    {
        // A failed envelope returns before any field is touched, with the reason already in
        // outErr.
        if (WGPHandler.EnvelopeFailed(jsonFromSever, out var data, out outErr))
        {
            return false;
        }

        if (!Read(data, WGPHandler._gameTypeId, string.Empty, GAMETYPE_NOT_FOUND, v => GameTypeId = v, ref outErr)
            || !Read(data, WGPHandler._id, string.Empty, ID_NOT_FOUND, v => MatchID = v, ref outErr))
        {
            return false;
        }

        var status = JsonHelper.Member(data, WGPHandler._status);
        // The second argument is the fallback, so a readable status gives the same answer twice,
        // while an absent one gives true and then false, and the two differ.
        var readable = JsonHelper.AsBool(status, true) == JsonHelper.AsBool(status, false);
        // An unreadable status marks the record closed even though the method then returns false.
        IsClosed = !readable || JsonHelper.AsBool(status, true);
        Log.Info(nameof(WGPMatchInfo), "status: " + (IsClosed ? "true" : "false"));
        if (!readable)
        {
            outErr = STATUS_NOT_FOUND;
            return false;
        }

        // "winner" may be the literal null when there is none yet.
        if (JsonHelper.HasMember(data, WGPHandler._winner) && JsonHelper.Member(data, WGPHandler._winner) is null)
        {
            // A null winner counts as success and reading goes on to the players; an absent key
            // stores the same text but fails.
            Winner = NONE;
            Log.Info(nameof(WGPMatchInfo), "winner: " + NONE);
        }
        else if (!Read(data, WGPHandler._winner, NONE, WINNER_NOT_FOUND, v => Winner = v, ref outErr))
        {
            return false;
        }

        return Read(data, WGPHandler._player1, string.Empty, PLAYER1_NOT_FOUND, v => Player1 = v, ref outErr)
            && Read(data, WGPHandler._player2, string.Empty, PLAYER2_NOT_FOUND, v => Player2 = v, ref outErr);
    }

    /// <summary>A new record filled from a match reply.</summary>
    public static bool GetMatchInfo(string jsonFromSever, out WGPMatchInfo matchInfo, out string outErr)
    {
        // The record is never null, but after a false result it may be only partly filled.
        matchInfo = new WGPMatchInfo();
        return matchInfo.GetMatchInfoFromJsonServer(jsonFromSever, out outErr);
    }

    /// <summary>
    /// The setter is passed as a delegate because a property can't be passed by ref.
    /// </summary>
    private static bool Read(System.Text.Json.Nodes.JsonNode? data, string key, string missing, string error, Action<string> set, ref string outErr)
    {
        if (WGPHandler.TryText(data, key, out var value))
        {
            set(value);
            Log.Info(nameof(WGPMatchInfo), key + ": " + value);
            return true;
        }

        set(missing);
        outErr = error;
        return false;
    }
}
