namespace KickDuel.Net.Session.Events;

/// <summary>A networked object is gone.</summary>
public sealed record DespawnedEvent(int SpawnId) : SessionEvent;
