using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>The connection was refused (version, login, key) or could not be made.</summary>
public sealed record ConnectFailedEvent(ConnectFailCause Cause, string Text) : SessionEvent;
