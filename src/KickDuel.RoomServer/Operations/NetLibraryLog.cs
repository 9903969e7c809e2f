using System.Globalization;
using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace KickDuel.RoomServer.Operations;

/// <summary>
/// The socket library's own messages in the server's log: the first line only (its errors carry a stack
/// trace), as debug entries: the server reports what it can act on itself (a port it cannot bind, a peer lost).
/// </summary>
internal sealed class NetLibraryLog(ILogger logger) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!logger.IsEnabled(LogLevel.Debug))
        {
            return;
        }

        var text = args.Length > 0 ? string.Format(CultureInfo.InvariantCulture, str, args) : str;
        logger.LogDebug("{Line}", KickDuel.Net.Protocol.LogText.Escape(text.Split('\n', 2)[0].TrimEnd()));
    }
}
