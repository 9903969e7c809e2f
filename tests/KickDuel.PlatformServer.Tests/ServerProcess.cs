/*
 * Runs the server as a child process and hands it to the caller only once it has printed its
 * address. StartAsync connects both output streams to Take, which stores each line and completes
 * the awaited address when a line matches. An early exit or 60 seconds without that line makes the
 * start fail and ends the child. The caller owns the returned object and must dispose it to stop
 * the process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace KickDuel.PlatformServer.Tests;

/// <summary>
/// The built platform server in a process of its own (dotnet exec of its dll), for tests of several
/// processes on one database. Secrets go in through the environment, never the command line.
/// </summary>
public sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Filled by the callbacks of two streams while a test may be reading Output.
    /// </summary>
    private readonly ConcurrentQueue<string> _output = new();

    private ServerProcess(Process process) => _process = process;

    /// <summary>The API's base address the server printed.</summary>
    public Uri BaseUrl { get; private set; } = null!;

    /// <summary>Everything the process wrote so far, stdout and stderr.</summary>
    public string Output => string.Join('\n', _output);

    public static async Task<ServerProcess> StartAsync(IReadOnlyList<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "KickDuel.PlatformServer.dll");
        // DOTNET_HOST_PATH is set by the .NET SDK to the host in use; without it, dotnet is looked
        // up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "exec", dll }.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        foreach (var (key, value) in environment)
        {
            start.Environment[key] = value;
        }

        var process = Process.Start(start)!;
        var server = new ServerProcess(process);
        // Take completes this from an output callback; without the option, the waiting code could
        // run inside that callback and hold up reading.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) => server.Take(e.Data, listening);
        process.ErrorDataReceived += (_, e) => server.Take(e.Data, listening);
        // Reading starts after the handlers are attached so no line is missed. Both streams must
        // be read, or a full pipe would block the child.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Reports an early exit at once, with the output so far, instead of after the full wait.
        // Once the address is known, the attempt has no effect.
        _ = process.WaitForExitAsync().ContinueWith(_ => listening.TrySetException(new InvalidOperationException("the server exited: " + server.Output)), TaskScheduler.Default);
        try
        {
            server.BaseUrl = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch
        {
            // The caller never receives an object to dispose in this case, so the child has to be
            // stopped here.
            server.Dispose();
            throw;
        }

        return server;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
    }

    private void Take(string? line, TaskCompletionSource<Uri> listening)
    {
        // A null line marks the end of the stream.
        if (line is null)
        {
            return;
        }

        _output.Enqueue(line);
        if (ListeningLine().Match(line) is { Success: true } m)
        {
            listening.TrySetResult(new Uri(m.Groups[1].Value));
        }
    }

    [GeneratedRegex(@"platform server at (\S+)")]
    private static partial Regex ListeningLine();
}
