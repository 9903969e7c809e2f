/*
 * Lets a test run the server as a real program, so that signals, exit code and console output can
 * be observed. Start launches the DLL and begins reading both streams; Keep collects the lines in
 * two queues while the test waits with WaitForLine or sends a Signal. Dispose must be called,
 * since it ends a program that is still running.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace KickDuel.PlatformServer.Tests.Operations;

/// <summary>The built platform server program in a process of its own, its standard output and error kept apart.</summary>
internal sealed class PlatformProgram : IDisposable
{
    /// <summary>
    /// The stream handlers add lines on other threads while the test reads, hence concurrent
    /// queues; the properties below hand out copies.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();

    private PlatformProgram(Process process) => Process = process;

    public Process Process { get; }

    public IReadOnlyList<string> OutputLines => [.. _output];

    public IReadOnlyList<string> ErrorLines => [.. _errors];

    /// <summary>
    /// Output comes first and errors after it, so the order does not show when a line was written
    /// relative to the other stream.
    /// </summary>
    public string Log => string.Join('\n', _output.Concat(_errors));

    public static PlatformProgram Start(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KickDuel.PlatformServer.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A child process inherits the test run's environment, and a stray KICKDUEL_ variable
        // would change its options. The keys are copied to a list because entries are removed
        // during the loop.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        var program = new PlatformProgram(new Process { StartInfo = start });
        // The handlers are attached before reading begins, so no early line is lost.
        program.Process.OutputDataReceived += (_, e) => Keep(program._output, e.Data);
        program.Process.ErrorDataReceived += (_, e) => Keep(program._errors, e.Data);
        program.Process.Start();
        program.Process.BeginOutputReadLine();
        program.Process.BeginErrorReadLine();
        return program;
    }

    /// <summary>The first output line containing <paramref name="part"/>, once it is there; null if the program ends or the time is up first.</summary>
    public string? WaitForLine(string part, TimeSpan budget)
    {
        string? found = null;
        SpinWait.SpinUntil(() => (found = _output.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal))) is not null || Process.HasExited, budget);
        // Looks once more, because the program may write the line and exit between the search and
        // the exit check.
        return found ?? _output.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>Sends a signal by name ("TERM" as a service manager stops it, "INT" as Ctrl+C does).</summary>
    public void Signal(string name)
    {
        // Relies on the Unix kill command. The wait below is for that command, not for the server.
        using var kill = Process.Start("kill", ["-" + name, Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!Process.HasExited)
        {
            Process.Kill(entireProcessTree: true);
            Process.WaitForExit();
        }

        Process.Dispose();
    }

    private static void Keep(ConcurrentQueue<string> lines, string? line)
    {
        // A null marks the end of the stream and is not a line.
        if (line is not null)
        {
            lines.Enqueue(line);
        }
    }
}
