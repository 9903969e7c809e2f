namespace KickDuel.Net.Session.Events;

/// <summary>Entered a room (made, joined or rejoined); players and properties are already in place.</summary>
public sealed record RoomJoinedEvent(bool IsRejoin) : SessionEvent;
