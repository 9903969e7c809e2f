using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace KickDuel.Bench.Net;

/// <summary>
/// The built room server (<c>KickDuel.RoomServer.dll</c> beside the bench) as a child process, so its CPU
/// time and memory are its own. <c>KICKDUEL_LOAD_SERVER</c> names another build (before/after comparisons);
/// <c>KICKDUEL_SERVER_OPTIONS</c> adds server options (e.g. "--trim-period 0" for the figures without the trim).
/// </summary>
internal sealed class RoomServerProcess : IDisposable
{
    private static readonly Dictionary<string, string> HelpTexts = [];

    private readonly BlockingCollection<string> _memoryLines = [];
    private int _disposed;

    private RoomServerProcess(Process process, int port)
    {
        Process = process;
        Port = port;
    }

    public Process Process { get; }

    public int Port { get; }

    public static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>Distinct free ports: every probe stays open until all are drawn, so none comes twice.</summary>
    public static int[] FreeUdpPorts(int count)
    {
        var probes = Enumerable.Range(0, count).Select(_ => new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))).ToList();
        try
        {
            return [.. probes.Select(p => ((IPEndPoint)p.Client.LocalEndPoint!).Port)];
        }
        finally
        {
            probes.ForEach(p => p.Dispose());
        }
    }

    public static RoomServerProcess Start(int port, params string[] options)
    {
        var dll = Environment.GetEnvironmentVariable("KICKDUEL_LOAD_SERVER") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "KickDuel.RoomServer.dll");
        var extra = Environment.GetEnvironmentVariable("KICKDUEL_SERVER_OPTIONS")?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];

        // A build with the HTTP listener has it on by default on one fixed port, which a second server
        // would find taken; the load reads the servers through /proc and their memory line instead.
        string[] http = Supports(dll, "--http-port") ? ["--http-port", "off"] : [];
        var info = new ProcessStartInfo("dotnet", [dll, "--port", port.ToString(CultureInfo.InvariantCulture), .. http, .. options, .. extra])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var server = new RoomServerProcess(Process.Start(info) ?? throw new InvalidOperationException("room server did not start"), port);
        var listening = new ManualResetEventSlim();
        server.Process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("listening", StringComparison.Ordinal) == true)
            {
                listening.Set();
            }
            else if (e.Data?.Contains("] memory: ", StringComparison.Ordinal) == true)
            {
                server._memoryLines.Add(e.Data[(e.Data.IndexOf("] memory: ", StringComparison.Ordinal) + 2)..]);
            }
            else if (e.Data?.Contains("] memory ", StringComparison.Ordinal) == true)
            {
                Console.WriteLine("[server] " + e.Data);
            }
        };
        server.Process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 })
            {
                Console.Error.WriteLine("[server] " + e.Data);
            }
        };
        server.Process.BeginOutputReadLine();
        server.Process.BeginErrorReadLine();
        // A server that cannot start (port taken, bad option) exits at once; no need to wait out the budget.
        var started = Stopwatch.StartNew();
        while (!listening.Wait(TimeSpan.FromMilliseconds(100)) && !server.Process.HasExited && started.Elapsed < TimeSpan.FromSeconds(30))
        {
        }

        if (!listening.IsSet)
        {
            var exited = server.Process.HasExited ? $" (exited {server.Process.ExitCode})" : string.Empty;
            server.Dispose();
            throw new TimeoutException($"room server on port {port} did not start listening{exited}");
        }

        return server;
    }

    /// <summary>Whether the server build's help names an option (older builds refuse options they do not know).</summary>
    private static bool Supports(string dll, string option)
    {
        lock (HelpTexts)
        {
            if (!HelpTexts.TryGetValue(dll, out var help))
            {
                var info = new ProcessStartInfo("dotnet", [dll, "--help"]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                using var process = Process.Start(info) ?? throw new InvalidOperationException("room server did not start");
                var errors = process.StandardError.ReadToEndAsync();
                help = process.StandardOutput.ReadToEnd() + errors.Result;
                process.WaitForExit();
                HelpTexts[dll] = help;
            }

            return help.Contains(option, StringComparison.Ordinal);
        }
    }

    /// <summary>The server's own memory line, asked for with SIGUSR1 (Linux).</summary>
    public string AskMemory()
    {
        while (_memoryLines.TryTake(out _))
        {
        }

        using (var kill = Process.Start("kill", ["-USR1", Process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill?.WaitForExit();
        }

        return _memoryLines.TryTake(out var line, TimeSpan.FromSeconds(5)) ? line : "memory: no answer";
    }

    /// <summary>Resident set and its anonymous part (the heaps; the rest is mapped files) from /proc, in bytes.</summary>
    public (long Rss, long Anonymous, long Peak) Resident()
    {
        long Field(string[] lines, string name) =>
            lines.FirstOrDefault(l => l.StartsWith(name, StringComparison.Ordinal)) is { } line
                ? long.Parse(line[name.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024
                : 0;
        var status = File.ReadAllLines($"/proc/{Process.Id}/status");
        return (Field(status, "VmRSS:"), Field(status, "RssAnon:"), Field(status, "VmHWM:"));
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        if (!Process.HasExited)
        {
            Process.Kill();
            Process.WaitForExit();
        }

        Process.Dispose();
        _memoryLines.Dispose();
    }
}
