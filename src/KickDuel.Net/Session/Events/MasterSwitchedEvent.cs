using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session.Events;

/// <summary>The master client changed.</summary>
public sealed record MasterSwitchedEvent(RoomMember NewMaster) : SessionEvent;
