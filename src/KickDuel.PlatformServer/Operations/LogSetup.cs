/*
 * Sets up a host's logging so that lines look alike on the console and in the writers of
 * HostSetup. Add registers both framework formatters, selects one by name, then takes the console
 * provider out if it is not wanted and adds a WriterLoggerProvider if there is an output. That
 * provider finds its formatter among the registered services, so the console registration is
 * needed even when the console is off.
 */
using Microsoft.Extensions.Logging.Console;

namespace KickDuel.PlatformServer.Operations;

/// <summary>One look for every log line: UTC timestamp and level, as text lines or JSON objects.</summary>
internal static class LogSetup
{
    /// <summary>
    /// The closing space parts the timestamp from the level in a text line; the JSON form is a
    /// field's value and needs none. The "Z" is literal text, true only while UseUtcTimestamp is
    /// set.
    /// </summary>
    public const string TextTimestamp = "yyyy-MM-ddTHH:mm:ss.fffZ ";
    public const string JsonTimestamp = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>Adds the console formatter of <paramref name="format"/>; lines go to the console and/or to the writers of <paramref name="setup"/>.</summary>
    public static void Add(ILoggingBuilder logging, LogFormat format, bool console, HostSetup setup)
    {
        if (!console && setup.Output is null)
        {
            return;
        }

        logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = TextTimestamp;
            c.UseUtcTimestamp = true;
            c.ColorBehavior = LoggerColorBehavior.Disabled;
        });
        logging.AddJsonConsole(j =>
        {
            j.TimestampFormat = JsonTimestamp;
            j.UseUtcTimestamp = true;
            j.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
        });
        var name = format == LogFormat.Json ? ConsoleFormatterNames.Json : ConsoleFormatterNames.Simple;
        logging.Services.Configure<ConsoleLoggerOptions>(o =>
        {
            o.FormatterName = name;
            o.LogToStandardErrorThreshold = LogLevel.Warning;
        });
        // Registering the formatters brings the console provider along. Removing just that
        // descriptor silences the console and keeps the formatters for the writers.
        if (!console)
        {
            var provider = logging.Services.FirstOrDefault(d => d.ServiceType == typeof(ILoggerProvider) && d.ImplementationType == typeof(ConsoleLoggerProvider));
            if (provider is not null)
            {
                logging.Services.Remove(provider);
            }
        }

        if (setup.Output is { } output)
        {
            // Without a writer for errors, all levels share the output.
            var errors = setup.Errors ?? output;
            logging.Services.AddSingleton<ILoggerProvider>(sp =>
                new WriterLoggerProvider(sp.GetServices<ConsoleFormatter>().First(f => f.Name == name), output, errors));
        }
    }
}
