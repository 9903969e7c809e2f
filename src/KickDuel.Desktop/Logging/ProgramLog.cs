using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Logging;

/// <summary>
/// The program's log sink: every line stamped with the UTC time and its level, on stderr and, once a
/// window opens it, in the log file of the data folder. The lines are the ones stderr always had (the
/// rule that no password, token or code is logged holds for the file as it does for the terminal).
/// </summary>
internal sealed class ProgramLog : IDisposable
{
    public const string LogSource = "ProgramLog";

    /// <summary>Where the log file lives under the data folder.</summary>
    public const string Folder = "logs";

    private readonly Func<TextWriter> _error;
    private readonly Func<DateTime> _now;
    private volatile LogFile? _file;
    private string _fileTag = string.Empty;

    public ProgramLog(TextWriter error, Func<DateTime>? now = null)
        : this(() => error, now)
    {
    }

    /// <param name="error">Asked at each line: the background servers' stderr is made again when their log rotates.</param>
    public ProgramLog(Func<TextWriter> error, Func<DateTime>? now = null)
    {
        _error = error;
        _now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where a window logs: "logs/NAME.log" in the data folder.</summary>
    public static string FilePath(GameIdentity game, Func<string, string?>? environment = null) =>
        Path.Combine(XdgFolders.Data(game, environment), Folder, game.Name + ".log");

    /// <summary>The log file while it is written, else null (not opened, or it failed).</summary>
    public LogFile? File => _file is { IsOpen: true } file ? file : null;

    /// <summary>A sink for the program's log from now on (<see cref="Log.Configure(LogLevel, Action{LogLevel, string})"/>).</summary>
    public static ProgramLog Start(Func<TextWriter> error, LogLevel minLevel = LogLevel.Info)
    {
        var log = new ProgramLog(error);
        Log.Configure(minLevel, log.Write);
        return log;
    }

    /// <summary>
    /// Writes the file as well from now on. A file that cannot be written is one warning on stderr, and the
    /// program runs on without it.
    /// </summary>
    public void OpenFile(string path, long maxBytes = LogFile.DefaultMaxBytes, int keep = LogFile.DefaultKeep)
    {
        // Windows share the file: each entry there says which process wrote it, as syslog does ("kickduel[4242]").
        _fileTag = $"{Path.GetFileNameWithoutExtension(path)}[{Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)}] ";
        _file?.Dispose();
        _file = LogFile.Open(path, problem => Write(LogLevel.Warning, $"[{LogSource}] {problem}"), maxBytes, keep);
    }

    public void Write(LogLevel level, string text)
    {
        var now = _now();
        _error().WriteLine(LogLine.Format(now, level, text));
        _file?.Write(LogLine.Format(now, level, _fileTag + text));
    }

    public void Dispose()
    {
        var file = _file;
        _file = null;
        file?.Dispose();
    }
}
