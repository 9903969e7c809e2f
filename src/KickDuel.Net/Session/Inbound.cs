using KickDuel.Net.Protocol;

namespace KickDuel.Net.Session;

/// <summary>One queued arrival from the transport, tagged with the link it came on.</summary>
internal readonly record struct Inbound(InboundKind Kind, int Generation, byte[] Data, double ReceivedAt, ConnectFailCause Cause, string Text);
