namespace KickDuel.Net.Session.Events;

/// <summary>The room could not be made (for example, the name is taken).</summary>
public sealed record CreateRoomFailedEvent(int Code, string Text) : SessionEvent;
