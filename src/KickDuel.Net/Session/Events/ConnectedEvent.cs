namespace KickDuel.Net.Session.Events;

/// <summary>The server accepted the connection (not raised when a link comes back for a rejoin).</summary>
public sealed record ConnectedEvent : SessionEvent;
