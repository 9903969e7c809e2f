using System.Net;
using System.Net.Sockets;

namespace KickDuel.Desktop.Tests.Rooms;

/// <summary>A loopback UDP port that was free a moment ago, so a test's room server does not meet a player's.</summary>
internal static class FreePort
{
    public static int Udp()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }
}
