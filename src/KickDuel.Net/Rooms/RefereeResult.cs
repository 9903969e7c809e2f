namespace KickDuel.Net.Rooms;

/// <summary>
/// A refereed match's result: the winner's verified user id, or null for a draw. <see cref="Reason"/> says
/// how it ended, for logs and the match record ("rounds", "left", "time-to-live").
/// </summary>
public sealed record RefereeResult(
    string MatchId,
    string RoomName,
    string GameVersion,
    string Player1UserId,
    string Player2UserId,
    string? WinnerUserId,
    string Reason);
