using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>
/// A loopback port that was free a moment ago, drawn below the kernel's range for outgoing connections (a
/// port the kernel hands out could be taken again by one of the connections parallel tests open).
/// </summary>
internal static class FreeTcpPort
{
    private const int Lowest = 10000;

    public static int Tcp() => Draw(port =>
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        listener.Stop();
    });

    public static int Udp() => Draw(port =>
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
    });

    private static int Draw(Action<int> bind)
    {
        var below = OutgoingRangeStart();
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var port = Random.Shared.Next(Lowest, below);
            try
            {
                bind(port);
                return port;
            }
            catch (SocketException)
            {
                // Taken: draw again.
            }
        }

        throw new InvalidOperationException($"no free loopback port between {Lowest} and {below}");
    }

    private static int OutgoingRangeStart()
    {
        try
        {
            var range = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var start = int.Parse(range[0], CultureInfo.InvariantCulture);
            return start > Lowest + 1000 ? start : 32768;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 32768;
        }
    }
}
