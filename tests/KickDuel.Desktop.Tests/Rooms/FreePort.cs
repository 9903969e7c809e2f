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

    /// <summary>A loopback TCP port that was free a moment ago (for a platform server).</summary>
    public static int Tcp()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
