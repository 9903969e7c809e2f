using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>The link is down: asked for, lost, or a failed rejoin.</summary>
public sealed record DisconnectedEvent(ConnectFailCause Cause, string Text) : SessionEvent;
