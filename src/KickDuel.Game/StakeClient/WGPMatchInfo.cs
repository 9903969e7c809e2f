using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Game.StakeClient;


/// <summary>A staked match as the device keeps it; "null" stands for an unset text.</summary>
public sealed class WGPMatchInfo
{
    public const string NONE = "null";

    public string GameTypeId { get; set => field = value ?? NONE; } = NONE;

    public string MatchID { get; set => field = value ?? NONE; } = NONE;

    public string Player1 { get; set => field = value ?? NONE; } = NONE;

    public string Player2 { get; set => field = value ?? NONE; } = NONE;

    public bool IsClosed { get; set; }

    /// <summary>The stake's step on this device; kept with the record at every move.</summary>
    public StakeStep Step { get; set; } = StakeStep.Registered;

    /// <summary>The registration key the master chose; empty on the other device and for older records.</summary>
    public string RequestId { get; set => field = value ?? string.Empty; } = string.Empty;

    public string Winner { get; set => field = value ?? NONE; } = NONE;

    /// <summary>The run of the game (one window) that acts on this record; another window leaves it alone while that one lives.</summary>
    public string Holder { get; set => field = value ?? string.Empty; } = string.Empty;

    /// <summary>The room's pairing ticket of a registration in flight; never saved (it is only good for minutes).</summary>
    public string? PairTicket { get; set; }

    /// <summary>The record's identity in the store: its registration key, or the match id of a record without one.</summary>
    public string Key => RequestId.Length > 0 ? RequestId : MatchID;

    public bool ContainsUser(string userID) => Player1 == userID || Player2 == userID;

    /// <summary>Same game type, match and players (exact texts); the closed flag and the winner are not compared.</summary>
    public bool IsSameMatch(WGPMatchInfo info) =>
        info is not null
        && GameTypeId == info.GameTypeId
        && MatchID == info.MatchID
        && Player1 == info.Player1
        && Player2 == info.Player2;

    /// <summary>Copies every field into <paramref name="info"/> (a new record when there is none).</summary>
    public void CopyTo(ref WGPMatchInfo info)
    {
        info ??= new WGPMatchInfo();
        info.GameTypeId = GameTypeId;
        info.MatchID = MatchID;
        info.Player1 = Player1;
        info.Player2 = Player2;
        info.IsClosed = IsClosed;
        info.Winner = Winner;
        info.Step = Step;
        info.RequestId = RequestId;
        info.Holder = Holder;
    }

    public static void Copy(ref WGPMatchInfo from, ref WGPMatchInfo to) => from.CopyTo(ref to);

    /// <summary>A new record with the same fields.</summary>
    public WGPMatchInfo Clone()
    {
        var copy = new WGPMatchInfo();
        CopyTo(ref copy);
        return copy;
    }

    public override string ToString() =>
        $"match {MatchID} type {GameTypeId} players {Player1}/{Player2} winner {Winner} step {Step} closed {IsClosed}";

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
        var readable = JsonHelper.AsBool(status, true) == JsonHelper.AsBool(status, false);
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
        matchInfo = new WGPMatchInfo();
        return matchInfo.GetMatchInfoFromJsonServer(jsonFromSever, out outErr);
    }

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

    public const string ALREADY_SETTLED = "already settled";

    /// <summary>The winner of a settled match record ("null" for none), or null while it is open or unreadable.</summary>
    public static string? SettledWinner(string reply)
    {
        if (WGPHandler.EnvelopeFailed(reply, out var data, out _) || !WGPHandler.TryText(data, "status", out var status) || status != "true")
        {
            return null;
        }

        return WGPHandler.TryText(data, "winner", out var winner) ? winner : null;
    }

    /// <summary>A repeated report: the server has the outcome already, so the record is done.</summary>
    public static bool IsAlreadySettled(string reason) =>
        reason.Contains(ALREADY_SETTLED, StringComparison.OrdinalIgnoreCase);
}
