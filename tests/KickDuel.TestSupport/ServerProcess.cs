using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace KickDuel.TestSupport;

/// <summary>
/// A server program of the build (a dll beside the tests) in a process of its own, its output lines
/// collected. The test runner's KICKDUEL_ variables are not passed on: a server reads only what the test gives it.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly ConcurrentQueue<string> _output = new();
    private readonly ConcurrentQueue<string> _errors = new();

    public ServerProcess(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        foreach (var (key, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[key] = value;
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(_errors, e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Both streams' lines in the order they came.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public IReadOnlyList<string> OutputLines => [.. _output];

    public IReadOnlyList<string> ErrorLines => [.. _errors];

    public string Log => string.Join('\n', _lines);

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public bool Has(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    /// <summary>True once a line of either stream contains <paramref name="part"/>; false if the process ends or the time is up first.</summary>
    public bool WaitForLine(string part, TimeSpan deadline) =>
        SpinWait.SpinUntil(() => Has(part) || _process.HasExited, deadline) && Has(part);

    /// <summary>The first standard-output line containing <paramref name="part"/>, once it is there; null if the process ends or the time is up first.</summary>
    public string? WaitForOutputLine(string part, TimeSpan deadline)
    {
        string? found = null;
        SpinWait.SpinUntil(() => (found = FirstOutputLine(part)) is not null || _process.HasExited, deadline);
        return found ?? FirstOutputLine(part);
    }

    /// <summary>True once the process ended and its last lines are in (the timed wait does not wait for the streams).</summary>
    public bool WaitForExit(TimeSpan deadline)
    {
        if (!_process.WaitForExit(deadline))
        {
            return false;
        }

        _process.WaitForExit();
        return true;
    }

    /// <summary>Sends a signal by name ("TERM" as a service manager stops it, "INT" as Ctrl+C does).</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start("kill", ["-" + name, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    /// <summary>Sends SIGTERM and returns the exit code; throws when the process outlives the deadline.</summary>
    public int Terminate(TimeSpan deadline)
    {
        Signal("TERM");
        if (!WaitForExit(deadline))
        {
            throw new TimeoutException("still running after SIGTERM:\n" + Log);
        }

        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no last word to anyone, as a crashed machine.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }

        _process.Dispose();
    }

    private string? FirstOutputLine(string part) => _output.FirstOrDefault(l => l.Contains(part, StringComparison.Ordinal));

    private void Collect(ConcurrentQueue<string> stream, string? line)
    {
        if (line is not null)
        {
            stream.Enqueue(line);
            _lines.Enqueue(line);
        }
    }
}
