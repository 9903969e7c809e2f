namespace KickDuel.Net.Session;

/// <summary>State of the link to the room server.</summary>
public enum SessionLinkState
{
    Disconnected,
    Connecting,
    Connected,
}
