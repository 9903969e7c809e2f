namespace KickDuel.Net.Session.Events;

/// <summary>
/// A private room could not be made, or the code given to join one was refused (<c>JoinFailCode.NoRoomWithCode</c>,
/// <c>RoomFull</c>, <c>TooManyCodes</c>); the text is for the player.
/// </summary>
public sealed record CodeRoomFailedEvent(int Code, string Text) : SessionEvent;
