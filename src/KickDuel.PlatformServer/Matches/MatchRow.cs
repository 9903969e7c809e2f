using System.Data.Common;
using System.Text.Json.Nodes;

namespace KickDuel.PlatformServer.Matches;

/// <summary>
/// One staked match. Reports hold a player id or "null"; <see cref="DueAt"/> is when the sweep acts next.
/// <see cref="RefereedAt"/> is when a room server claimed it (its result then settles the match).
/// </summary>
internal sealed record MatchRow(
    string Id,
    string GameTypeId,
    string? RoomId,
    string Player1,
    string Player2,
    long Amount,
    string State,
    string? Winner,
    string? Report1,
    long? Report1At,
    string? Report2,
    long? Report2At,
    long CreatedAt,
    long DueAt,
    long? RefereedAt = null,
    string? RefereeReport = null,
    string? RefereeReason = null,
    string? SettledBy = null)
{
    public const string Columns = "id, game_type_id, room_id, player1, player2, amount, state, winner, report1, report1_at, report2, report2_at, created_at, due_at, "
        + "refereed_at, referee_report, referee_reason, settled_by";

    public bool IsOpen => State == MatchStates.Open;

    public bool IsRefereed => RefereedAt is not null;

    public bool HasPlayer(string userId) => Player1 == userId || Player2 == userId;

    /// <summary>True when <paramref name="a"/> and <paramref name="b"/> are this match's two players, in either order.</summary>
    public bool HasPlayers(string a, string b) => (a == Player1 && b == Player2) || (a == Player2 && b == Player1);

    public static MatchRow Read(DbDataReader r) => new(
        r.GetString(0),
        r.GetString(1),
        r.IsDBNull(2) ? null : r.GetString(2),
        r.GetString(3),
        r.GetString(4),
        r.GetInt64(5),
        r.GetString(6),
        r.IsDBNull(7) ? null : r.GetString(7),
        r.IsDBNull(8) ? null : r.GetString(8),
        r.IsDBNull(9) ? null : r.GetInt64(9),
        r.IsDBNull(10) ? null : r.GetString(10),
        r.IsDBNull(11) ? null : r.GetInt64(11),
        r.GetInt64(12),
        r.GetInt64(13),
        r.IsDBNull(14) ? null : r.GetInt64(14),
        r.IsDBNull(15) ? null : r.GetString(15),
        r.IsDBNull(16) ? null : r.GetString(16),
        r.IsDBNull(17) ? null : r.GetString(17));

    /// <summary>
    /// The match record: "status" true once settled, "winner" the text "null" when there is none. "reports"
    /// keeps every report (a late or disagreeing one too): a user id, "null" (a draw) or JSON null (none yet).
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["_id"] = Id,
        ["gameTypeId"] = GameTypeId,
        ["player1"] = Player1,
        ["player2"] = Player2,
        ["status"] = !IsOpen,
        ["winner"] = Winner ?? MatchStates.NoWinner,
        ["amount"] = Amount,
        ["state"] = State,
        ["roomId"] = RoomId,
        ["createdAt"] = CreatedAt,
        ["settledBy"] = SettledBy,
        ["refereed"] = IsRefereed,
        ["reports"] = new JsonObject
        {
            ["player1"] = Report1,
            ["player2"] = Report2,
            ["referee"] = RefereeReport,
        },
        ["refereeReason"] = RefereeReason,
    };
}
