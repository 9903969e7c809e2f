/*
 * Starts a server program with dotnet and gathers its standard output and error in one queue,
 * which tests search for expected lines. Callers wait for a ready line with WaitForLine, then use
 * the server, and end it either with Terminate, which checks a clean stop, or with Dispose, which
 * kills it. The queue is filled by background reads while the test thread looks through it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace KickDuel.Desktop.Tests.EndToEnd;

/// <summary>A server program of the build (beside the game's) in a process of its own, its output lines collected.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Output and error arrive on different threads, so their lines may interleave in another order
    /// than they were written.
    /// </summary>
    private readonly ConcurrentQueue<string> _lines = new();

    public ServerProcess(string assembly, IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, assembly));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Settings inherited from the developer's shell must not steer the server; only those
        // passed in below count. ToList takes a copy first, because the loop removes entries from
        // the collection it came from.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        _process = new Process { StartInfo = start };
        // Attached before reading begins, so no early line is missed.
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public IReadOnlyCollection<string> Lines => _lines;

    public string Log => string.Join('\n', _lines.TakeLast(60));

    /// <summary>
    /// An exit ends the wait early, so a server that fails to start doesn't use up the deadline.
    /// The second Has decides the result: true if the line was printed, even by a process that has
    /// since exited.
    /// </summary>
    public bool WaitForLine(string part, TimeSpan deadline) =>
        SpinWait.SpinUntil(() => Has(part) || _process.HasExited, deadline) && Has(part);

    /// <summary>Sends SIGTERM and returns the exit code; throws when the process outlives the deadline.</summary>
    public int Terminate(TimeSpan deadline)
    {
        // .NET's Process.Kill sends SIGKILL, which no program can handle, so the kill command
        // sends the signal.
        using (var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill?.WaitForExit();
        }

        if (!_process.WaitForExit(deadline))
        {
            throw new TimeoutException("still running after SIGTERM:\n" + Log);
        }

        // The overload with a deadline may return before the redirected output is read to its end;
        // this one waits for that too.
        _process.WaitForExit(); // the output's last lines
        return _process.ExitCode;
    }

    public bool Has(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        // Covers tests that fail midway: no server is left running to hold its port or files.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    private void Collect(string? line)
    {
        // A null line marks the end of a stream, not an empty line.
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }
}
