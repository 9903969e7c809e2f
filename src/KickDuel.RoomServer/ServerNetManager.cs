using System.Net.Sockets;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace KickDuel.RoomServer;

/// <summary>
/// A manual-mode manager driven by one server thread: it can wait for the socket and flush one peer,
/// so a send costs a visit to that peer rather than a pass over every peer.
/// </summary>
internal sealed class ServerNetManager(INetEventListener listener) : NetManager(listener)
{
    /// <summary>Blocks until a datagram is waiting or the time is up (IPv4 only: the server binds one IPv4 address).</summary>
    public void WaitReadable(int micros)
    {
        if (_udpSocketv4 is { } socket)
        {
            socket.Poll(micros, SelectMode.SelectRead);
        }
    }

    /// <summary>Room for bursts: a full buffer drops datagrams, and a dropped call costs a resend (25 ms and more).</summary>
    public void WidenReceiveBuffer(int bytes)
    {
        if (_udpSocketv4 is { } socket)
        {
            socket.ReceiveBufferSize = Math.Max(socket.ReceiveBufferSize, bytes);
        }
    }

    /// <summary>
    /// Sends what is queued for one peer now (acks, reliable and sequenced data, merged into as few
    /// datagrams as fit). Must run on the thread that drives this manager.
    /// </summary>
    public static void Flush(NetPeer peer) => Update(peer, 0f);

    // The library only exposes a pass over all peers; this is its per-peer step (pinned package version,
    // a missing member fails the first flush and every socket test).
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    private static extern void Update(LiteNetPeer peer, float deltaTime);
}
