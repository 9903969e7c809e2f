using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>A remote call to run on a view. Sender and sent time (server clock, ms) are stamped by the server; Seq is set for buffered calls.</summary>
public sealed record CallEvent(int ViewId, string Name, IReadOnlyList<CallArg> Args, RoomMember Sender, int SentTime, int Seq) : SessionEvent
{
    /// <summary>The key of a released sealed call; null for a plain call.</summary>
    public int? SealedKey { get; init; }
}
