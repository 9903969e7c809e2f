/*
 * Names a connection's stages up to ready; the default value is AwaitingHello.
 */
namespace KickDuel.Net.Rooms;

internal enum ConnectionPhase
{
    AwaitingHello,
    Verifying,
    Ready,
}
