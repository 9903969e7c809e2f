using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>The program playing in a real window, with its log lines collected as they come.</summary>
internal sealed partial class PlaySession : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _dataFolder;

    public PlaySession(string configFolder, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var start = ProgramRun.Info(configFolder, args);
        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        _dataFolder = start.Environment.TryGetValue("XDG_DATA_HOME", out var data) && data is not null ? Path.Combine(data, "kickduel") : BackgroundServerProcess.DataFolderOf(configFolder);
        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines;

    /// <summary>The folder of the game's data, where its background servers keep their lock, pid and log.</summary>
    public string DataFolder => _dataFolder;

    public int ProcessId => _process.Id;

    public bool HasExited => _process.HasExited;

    public bool WaitForLine(string part, TimeSpan deadline) =>
        SpinWait.SpinUntil(() => _lines.Any(l => l.Contains(part, StringComparison.Ordinal)) || _process.HasExited, deadline)
        && _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>Asks the program to close (SIGTERM) and returns its exit code.</summary>
    public int Close(TimeSpan deadline)
    {
        _ = Kill(_process.Id, 15);
        if (!_process.WaitForExit(deadline))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not close after SIGTERM");
        }

        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();

        // The window's background servers would outlive the test (and hold its ports) until their idle time.
        BackgroundServerProcess.Stop(_dataFolder);
    }

    private void Collect(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
