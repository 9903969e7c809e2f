namespace KickDuel.Game.StakeClient;

/// <summary>A staked match as the device keeps it; "null" stands for an unset text.</summary>
public sealed partial class WGPMatchInfo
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
}
