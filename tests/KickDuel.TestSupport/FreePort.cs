using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace KickDuel.TestSupport;

/// <summary>
/// A loopback port that was free a moment ago, so a test's servers do not meet a player's. Drawn below
/// the kernel's range for outgoing connections: a port the kernel hands out (port 0) can be taken again
/// by any of the many connections parallel tests open before the server binds it.
/// </summary>
public static class FreePort
{
    private const int Lowest = 10000;

    public static int Udp() => Draw(port =>
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
    });

    /// <summary>A loopback TCP port that was free a moment ago (for an HTTP listener or Redis).</summary>
    public static int Tcp() => Draw(port =>
    {
        var listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        listener.Stop();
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
