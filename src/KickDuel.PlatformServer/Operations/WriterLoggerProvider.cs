using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;

namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Writes log lines with the framework's console formatter (simple or JSON) to two writers, at once and in
/// order: information to one, warnings and errors to the other, as the console logger would, but onto
/// writers the caller owns (the program's standard streams, or a test's).
/// </summary>
internal sealed class WriterLoggerProvider(ConsoleFormatter formatter, TextWriter output, TextWriter errors) : ILoggerProvider
{
    private readonly Lock _gate = new();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            output.Flush();
            errors.Flush();
        }
    }

    private void Write<TState>(LogLevel level, string category, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> format)
    {
        var entry = new LogEntry<TState>(level, category, eventId, state, exception, format);
        using var line = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        formatter.Write(in entry, null, line);
        var text = line.ToString();
        if (text.Length == 0)
        {
            return;
        }

        var target = level >= LogLevel.Warning ? errors : output;
        lock (_gate)
        {
            target.Write(text);
            target.Flush();
        }
    }

    private sealed class Logger(WriterLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
            {
                owner.Write(logLevel, category, eventId, state, exception, formatter);
            }
        }
    }
}
