using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>Another player took a seat in the room.</summary>
public sealed record PlayerEnteredEvent(RoomMember Player) : SessionEvent;
