using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>A state-stream update from the view's owner, to be read in the order written.</summary>
public sealed record StateEvent(int ViewId, IReadOnlyList<CallArg> Values, RoomMember Sender, int SentTime) : SessionEvent;
