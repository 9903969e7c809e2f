namespace KickDuel.Net.Rooms;

/// <summary>A staked match ("#id") that a room referees, with the verified user ids of its two players.</summary>
public sealed record RefereeClaim(string MatchId, string RoomName, string GameVersion, string Player1UserId, string Player2UserId);
