using System.Net.Sockets;

namespace KickDuel.Desktop.Services;

/// <summary>A listening Unix socket only this user can open: the game's links and its servers' control both use one.</summary>
internal static class OwnerSocket
{
    /// <summary>Binds <paramref name="path"/> (which must not exist), makes it owner-only and listens; the socket is closed on failure.</summary>
    public static Socket Listen(string path, int backlog)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(backlog);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}
