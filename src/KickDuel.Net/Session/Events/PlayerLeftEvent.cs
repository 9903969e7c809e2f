using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>A player left for good: it left, or its time-to-live ran out (not raised at a mere drop).</summary>
public sealed record PlayerLeftEvent(RoomMember Player) : SessionEvent;
