using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace KickDuel.RoomServer.Operations;

/// <summary>The standalone server's log: one line per entry with its UTC time and level, as text or as JSON.</summary>
public static class ServerLogging
{
    public const string TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ ";

    public const string Category = "KickDuel.RoomServer";

    public static ILoggerFactory Create(bool json) => LoggerFactory.Create(b =>
    {
        b.SetMinimumLevel(LogLevel.Information);

        // The web stack's own information lines (each request, its start) would drown the server's.
        b.AddFilter("Microsoft", LogLevel.Warning);

        // A failed start is told in the one error line; the host's own report of it is a stack trace.
        b.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        b.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Critical);
        if (json)
        {
            b.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = TimestampFormat.TrimEnd();
            });
        }
        else
        {
            b.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.UseUtcTimestamp = true;
                o.TimestampFormat = TimestampFormat;
                o.ColorBehavior = LoggerColorBehavior.Disabled;
            });
        }
    });

    /// <summary>
    /// The server's lines (the room core's, the host's and the referees' sink's, all escaped already) as log
    /// entries, each with the level its words call for.
    /// </summary>
    public static Action<string> Lines(ILogger logger) => line =>
    {
        var level = line.Contains("unexpected error", StringComparison.Ordinal) ? LogLevel.Error
            : line.Contains("failed", StringComparison.Ordinal) || line.Contains("given up", StringComparison.Ordinal) ? LogLevel.Warning
            : LogLevel.Information;
        logger.Log(level, "{Line}", line);
    };
}
