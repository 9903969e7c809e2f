using KickDuel.Engine.Hosting;
using LiteNetLib;

namespace KickDuel.Desktop.Rooms;

/// <summary>
/// The socket library's own messages in the game's log, one line each (it would print whole stack
/// traces to stdout). While <see cref="Probing"/>, a failed bind is expected: the port belongs to
/// another window, which the caller reports itself.
/// </summary>
internal sealed class NetLibraryLog : INetLogger
{
    public bool Probing { get; set; }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length > 0 ? string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args) : str;
        var line = text.Split('\n', 2)[0].TrimEnd();
        if (Probing || level is NetLogLevel.Trace or NetLogLevel.Info)
        {
            Log.Debug(nameof(LiteNetLib), line);
        }
        else
        {
            Log.Write(level == NetLogLevel.Error ? LogLevel.Error : LogLevel.Warning, nameof(LiteNetLib), line);
        }
    }
}
