/*
 * Carries out the room core's sends and drops on the sockets. Send looks up the peer by id, queues
 * the packet with the library and marks the peer dirty, so its socket's thread flushes it later.
 * Drop and Post only queue work, which the event handlers or the tick pick up.
 */
using KickDuel.Net.Protocol;
using KickDuel.Net.Rooms;
using LiteNetLib;

namespace KickDuel.RoomServer;

public sealed partial class RoomServerHost
{
    /// <summary>The core's view of the socket. Called with the server lock held.</summary>
    private sealed class Transport(RoomServerHost host) : IRoomTransport
    {
        public void Send(int connectionId, ReadOnlySpan<byte> packet, PacketChannel channel)
        {
            if (!host._peers.TryGetValue(connectionId, out var peer))
            {
                return;
            }

            var method = channel switch
            {
                PacketChannel.Ordered => DeliveryMethod.ReliableOrdered,
                PacketChannel.Sequenced => DeliveryMethod.Sequenced,
                _ => DeliveryMethod.Unreliable,
            };

            // Only the reliable channel fragments; the library throws on an oversized unreliable datagram.
            if (method != DeliveryMethod.ReliableOrdered && packet.Length > peer.GetMaxSinglePacketSize(method))
            {
                return;
            }

            peer.Send(packet, channel == PacketChannel.Sequenced ? (byte)1 : (byte)0, method);
            host._messagesSent++;
            host.MarkDirty(peer);
        }

        public void Drop(int connectionId, ReadOnlySpan<byte> farewell)
        {
            // Forgetting the id at once makes later sends to it do nothing and keeps the
            // disconnect event from reporting the link to the core. The farewell is copied because
            // a span cannot outlive the call.
            if (host._peers.Remove(connectionId, out var peer))
            {
                host._pendingDrops.Add((peer, farewell.ToArray()));
            }
        }

        public void Post(Action work) => host._posted.Enqueue(work);
    }
}
