namespace KickDuel.Engine.Hosting;

/// <summary>
/// One small logger. Lines begin with the class name in brackets; no control or direction character
/// reaches the sink, and a line break in a message only ever starts an indented continuation. Callers never pass a password,
/// key or token value. The sink is process-wide on purpose: both devices of a test write to one console.
/// </summary>
public static class Log
{
    [ProcessWide("one console for every device of the process")]
    private static volatile LogSink _sink = new(LogLevel.Info, (_, line) => Console.Error.WriteLine(line));

    public static LogLevel MinLevel => _sink.MinLevel;

    /// <summary>Replaces the sink (the program sets it once at start; tests capture lines).</summary>
    public static void Configure(LogLevel minLevel, Action<string> write) => _sink = new LogSink(minLevel, (_, line) => write(line));

    /// <summary>Replaces the sink with one that is told each line's level (the window stamps it with the time and level).</summary>
    public static void Configure(LogLevel minLevel, Action<LogLevel, string> write) => _sink = new LogSink(minLevel, write);

    public static void Debug(string source, string message) => Write(LogLevel.Debug, source, message);

    public static void Info(string source, string message) => Write(LogLevel.Info, source, message);

    public static void Warning(string source, string message) => Write(LogLevel.Warning, source, message);

    public static void Error(string source, string message) => Write(LogLevel.Error, source, message);

    public static void Write(LogLevel level, string source, string message)
    {
        var sink = _sink;
        if (level < sink.MinLevel)
        {
            return;
        }

        var device = DeviceContext.CurrentOrNull?.LogTag;
        var prefix = device is null ? string.Empty : device + " ";
        // Callers escape the outside text they log; this is the net for what one forgot.
        sink.Write(level, $"{prefix}[{source}] {Services.OutsideText.Escape(message, keepLineBreaks: true)}");
    }

    private sealed record LogSink(LogLevel MinLevel, Action<LogLevel, string> Write);
}
