using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace KickDuel.Desktop.Services;

/// <summary>Whose process is at the other end of a local socket.</summary>
internal static partial class PeerUser
{
    /// <summary>The peer runs as this process's user (SO_PEERCRED); on other systems the folder's rights alone guard the socket.</summary>
    public static bool IsSameUser(Socket peer)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        const int solSocket = 1;
        const int soPeerCred = 17;
        Span<byte> credentials = stackalloc byte[12]; // pid, uid, gid
        return peer.GetRawSocketOption(solSocket, soPeerCred, credentials) == credentials.Length
            && BitConverter.ToUInt32(credentials[4..8]) == GetEffectiveUserId();
    }

    [LibraryImport("libc", EntryPoint = "geteuid")]
    private static partial uint GetEffectiveUserId();
}
