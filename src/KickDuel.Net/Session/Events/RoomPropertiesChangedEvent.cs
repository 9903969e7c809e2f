using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>Room properties changed; the writer gets it too.</summary>
public sealed record RoomPropertiesChangedEvent(IReadOnlyDictionary<string, PropertyValue> Changed, int SenderId) : SessionEvent;
