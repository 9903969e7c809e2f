using KickDuel.Net.Protocol;

namespace KickDuel.Net.Rooms;

/// <summary>What the room core needs from whatever carries its packets (the socket server or the in-memory hub).</summary>
public interface IRoomTransport
{
    /// <summary>Queues a packet; it is only valid during the call (it may lie in a seat's replay window), so copy it.</summary>
    void Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel);

    /// <summary>
    /// Close a connection, handing the client the farewell packet. Called while the core is handling an
    /// event, so the transport carries it out after the current poll, never in the middle of it.
    /// </summary>
    void Drop(int connectionId, ReadOnlySpan<byte> farewell);

    /// <summary>Run work later on the core's own thread (used for asynchronous login checks).</summary>
    void Post(Action work);
}
