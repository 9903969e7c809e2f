namespace KickDuel.Net.Session.Events;

/// <summary>This device left its room for good.</summary>
public sealed record LeftRoomEvent : SessionEvent;
