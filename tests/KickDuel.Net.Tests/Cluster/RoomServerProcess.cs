using System.Collections.Concurrent;
using System.Diagnostics;

namespace KickDuel.Net.Tests.Cluster;

/// <summary>The built room server in a process of its own, its output lines collected.</summary>
internal sealed class RoomServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    public RoomServerProcess(params string[] args)
    {
        Port = FreePort.Udp();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KickDuel.RoomServer.dll"));
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add(Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Several servers run at once: none takes the standalone's fixed HTTP port.
        start.ArgumentList.Add("--http-port");
        start.ArgumentList.Add("0");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Port { get; }

    public string Id => $"127.0.0.1:{Port}";

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    public string Log => string.Join('\n', _lines);

    public bool WaitForLine(string part, TimeSpan deadline) =>
        SpinWait.SpinUntil(() => Has(part) || _process.HasExited, deadline) && Has(part);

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

    public bool Has(string part) => _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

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

    private void Collect(string? line)
    {
        if (line is not null)
        {
            _lines.Enqueue(line);
        }
    }
}
