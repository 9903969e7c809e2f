namespace KickDuel.Net.Session.Events;

/// <summary>No open, visible room with space was found.</summary>
public sealed record RandomJoinFailedEvent(int Code, string Text) : SessionEvent;
