/*
 * Apply uses this to tell a server packet from a report that the link is gone.
 */
namespace KickDuel.Net.Session;

internal enum InboundKind
{
    Packet,
    LinkDown,
}
