using System.Globalization;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Logging;

/// <summary>
/// The stamp in front of every line the program logs: the UTC time to the millisecond and the level, in the
/// words and order of the servers' console lines ("2026-01-02T03:04:05.678Z warn: [Source] text"), so one
/// pattern reads the window's log and the servers'.
/// </summary>
internal static class LogLine
{
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    public static string Format(DateTime utc, LogLevel level, string text) =>
        utc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture) + " " + Word(level) + ": " + text;

    /// <summary>The level as the servers' simple console formatter writes it.</summary>
    public static string Word(LogLevel level) => level switch
    {
        LogLevel.Debug => "dbug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "fail",
    };
}
