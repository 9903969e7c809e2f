/*
 * Tells apart the three notifications a track entry can raise.
 */
namespace KickDuel.Engine.Graphics;

internal enum TrackEventKind
{
    Started,
    Complete,
    Ended,
}
