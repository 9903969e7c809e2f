using System.Net;
using System.Net.Sockets;

namespace KickDuel.RoomServer.Operations;

/// <summary>The server could not start for a reason the operator can fix; its message is the one error line, without "error: ".</summary>
public sealed class StartFailedException(string message) : Exception(message)
{
    /// <summary>Why the UDP socket could not be bound, found by trying it once more.</summary>
    public static string ForUdp(string bind, int port) => Probe(bind, port, SocketType.Dgram, ProtocolType.Udp, "--port", "UDP");

    /// <summary>Why the HTTP listener could not be bound.</summary>
    public static string ForHttp(string bind, int port) => Probe(bind, port, SocketType.Stream, ProtocolType.Tcp, "--http-port", "TCP");

    private static string Probe(string bind, int port, SocketType type, ProtocolType protocol, string option, string kind)
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
            socket.Bind(new IPEndPoint(IPAddress.Parse(bind), port));
            return $"{option}: cannot listen on {kind} {bind}:{port}";
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode switch
            {
                SocketError.AddressAlreadyInUse => $"{option}: {kind} port {port} on {bind} is in use",
                SocketError.AddressNotAvailable => $"--bind: {bind} is not an address of this machine",
                SocketError.AccessDenied => $"{option}: no right to listen on {kind} port {port} (ports below 1024 need privileges)",
                _ => $"{option}: cannot listen on {kind} {bind}:{port}: {e.Message}",
            };
        }
    }
}
