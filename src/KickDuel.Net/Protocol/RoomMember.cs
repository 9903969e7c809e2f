namespace KickDuel.Net.Protocol;

/// <summary>A player of a room as every member sees it. Ids are assigned by the server, per room, from 1.</summary>
public sealed record RoomMember(int Id, string NickName, string UserId);
