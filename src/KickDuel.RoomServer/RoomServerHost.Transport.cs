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

            switch (channel)
            {
                case PacketChannel.Ordered: peer.Send(packet, 0, DeliveryMethod.ReliableOrdered); break;
                case PacketChannel.Sequenced: peer.Send(packet, 1, DeliveryMethod.Sequenced); break;
                default: peer.Send(packet, 0, DeliveryMethod.Unreliable); break;
            }
        }

        public void Drop(int connectionId, ReadOnlySpan<byte> farewell)
        {
            if (host._peers.Remove(connectionId, out var peer))
            {
                host._pendingDrops.Add((peer, farewell.ToArray()));
            }
        }

        public void Post(Action work) => host._posted.Enqueue(work);
    }
}
