namespace KickDuel.Net.Session.Events;

/// <summary>A networked object is to be created on this device.</summary>
public sealed record SpawnedEvent(SpawnInfo Spawn) : SessionEvent;
