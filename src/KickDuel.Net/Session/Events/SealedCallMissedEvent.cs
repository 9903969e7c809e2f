using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>A sealed key was released at its deadline without a call from <see cref="Player"/>; it comes in the batch's order.</summary>
public sealed record SealedCallMissedEvent(int ViewId, int Key, RoomMember Player) : SessionEvent;
