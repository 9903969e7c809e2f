using System.Net.Sockets;
using System.Text;

namespace KickDuel.Desktop.DeepLinks;

/// <summary>The launching end: hands a link to the window that listens on the link socket.</summary>
internal static class DeepLinkSender
{
    private static readonly TimeSpan ReplyLimit = TimeSpan.FromSeconds(3);

    public enum Outcome
    {
        /// <summary>The running window took the link.</summary>
        Delivered,

        /// <summary>No window listens (none runs, or it left a stale socket).</summary>
        NoWindow,

        /// <summary>A window listens but did not take the link.</summary>
        Refused,
    }

    public static Outcome Send(string path, string link)
    {
        if (!File.Exists(path))
        {
            return Outcome.NoWindow;
        }

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
        }
        catch (SocketException)
        {
            return Outcome.NoWindow;
        }

        try
        {
            socket.SendTimeout = (int)ReplyLimit.TotalMilliseconds;
            socket.ReceiveTimeout = (int)ReplyLimit.TotalMilliseconds;
            socket.Send(Encoding.UTF8.GetBytes(link + "\n"));
            socket.Shutdown(SocketShutdown.Send);
            var reply = new byte[64];
            var length = 0;
            int n;
            while (length < reply.Length && (n = socket.Receive(reply, length, reply.Length - length, SocketFlags.None)) > 0)
            {
                length += n;
            }

            return Encoding.ASCII.GetString(reply, 0, length).Trim() == DeepLinkListener.Accepted ? Outcome.Delivered : Outcome.Refused;
        }
        catch (SocketException)
        {
            return Outcome.Refused;
        }
    }

    /// <summary>Whether a window listens at the path (a connection is taken and closed at once).</summary>
    public static bool Answers(string path)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
