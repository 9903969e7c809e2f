namespace KickDuel.PlatformServer.Matches;

/// <summary>
/// A "playgame" as posted: the caller, the form's fields, the optional idempotency key
/// (<see cref="RequestId"/>) and the room server's pair ticket (<see cref="PairTicket"/>).
/// </summary>
internal sealed record PlayRequest(
    string Caller,
    string GameTypeId,
    string? RoomId,
    string Player1,
    string Player2,
    string AmountText,
    string? RequestId = null,
    string? PairTicket = null);
