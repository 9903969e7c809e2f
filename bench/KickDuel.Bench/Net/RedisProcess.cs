/*
 * Runs a private redis-server as a child process and ties its life to this object. Start finds the
 * binary, makes the folder, picks a port, launches the server and returns only once it answers a
 * PING, so callers can connect at once. If that wait fails, the half-started server is cleaned up
 * before the exception goes on. The caller owns the returned object and must dispose it, which
 * kills the server and then deletes its folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace KickDuel.Bench.Net;

/// <summary>
/// A throw-away redis-server for the cluster load: loopback only, on a free port, nothing saved, its folder
/// under the temp directory and deleted with it. Run as root, it drops to the user nobody first.
/// </summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly string _folder;
    /// <summary>
    /// 0 while live, 1 once disposal has begun; swapped atomically so only the first Dispose call
    /// does the work.
    /// </summary>
    private int _disposed;

    private RedisProcess(Process process, int port, string folder)
    {
        Process = process;
        Port = port;
        _folder = folder;
    }

    public Process Process { get; }

    public int Port { get; }

    public string Endpoint => string.Create(CultureInfo.InvariantCulture, $"127.0.0.1:{Port}");

    public static RedisProcess Start()
    {
        var binary = FindOnPath("redis-server") ?? throw new InvalidOperationException("redis-server is not on PATH");
        var folder = Directory.CreateTempSubdirectory("kickduel-load-redis-").FullName;
        var port = FreeTcpPort();
        // The server stays in the foreground, because the process handle kept here must be the
        // server's own: the exit check and the kill both act on it.
        string[] options =
        [
            "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no",
            "--daemonize", "no", "--dir", folder, "--logfile", Path.Combine(folder, "redis.log"),
        ];
        ProcessStartInfo info;
        if (Environment.IsPrivilegedProcess)
        {
            // setpriv execs redis-server in its place, so the process started is the server itself.
            var gid = Capture("id", "-g", "nobody");
            // Root has just created the folder, so without this the server, running as nobody,
            // could not write its log there.
            Capture("chown", "nobody", folder);
            info = new ProcessStartInfo("setpriv", ["--reuid=nobody", "--regid=" + gid, "--clear-groups", binary, .. options]);
        }
        else
        {
            info = new ProcessStartInfo(binary, options);
        }

        info.UseShellExecute = false;
        var redis = new RedisProcess(Process.Start(info) ?? throw new InvalidOperationException("redis-server did not start"), port, folder);
        try
        {
            redis.WaitUntilAnswering(TimeSpan.FromSeconds(10));
        }
        catch
        {
            // The exception already carries the end of the log, so deleting the folder here does
            // not lose the reason.
            redis.Dispose();
            throw;
        }

        return redis;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        try
        {
            if (!Process.HasExited)
            {
                Process.Kill();
                // Kill only requests the end; waiting makes sure the server no longer uses the
                // folder when it is deleted below.
                Process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // already reaped
        }

        Process.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // left in the temp directory; nothing in it but the log
        }
    }

    private void WaitUntilAnswering(TimeSpan budget)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < budget)
        {
            // Checked before each ping, so a server that dies at startup is reported at once with
            // its exit code instead of after the whole budget.
            if (Process.HasExited)
            {
                throw new InvalidOperationException($"redis-server exited ({Process.ExitCode}): {LogTail()}");
            }

            if (Pings())
            {
                return;
            }

            Thread.Sleep(50); // polling a starting process, not timing anything
        }

        throw new TimeoutException($"redis-server did not answer on {Endpoint} within {budget.TotalSeconds:F0} s: {LogTail()}");
    }

    /// <summary>
    /// Sends Redis's inline PING on a new connection each time. A refused connection, a read that
    /// takes over a second, or any reply other than +PONG counts as not ready yet, and the caller
    /// tries again.
    /// </summary>
    private bool Pings()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, Port);
            var stream = client.GetStream();
            stream.ReadTimeout = 1000;
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            var read = stream.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, read).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    private string LogTail()
    {
        try
        {
            return string.Join(" | ", File.ReadLines(Path.Combine(_folder, "redis.log")).TakeLast(3));
        }
        catch (IOException)
        {
            return "no log";
        }
        catch (UnauthorizedAccessException)
        {
            return "no log";
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port; the probe must stop listening before redis-server
    /// can bind the same number.
    /// </summary>
    private static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Takes the first match in PATH order, or null if no directory has the file, which Start turns
    /// into an exception.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);

    private static string Capture(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardOutput = true, UseShellExecute = false })
            ?? throw new InvalidOperationException(program + " did not start");
        // Output is read to its end before waiting, since a child blocked on a full pipe would
        // never exit. Trimming removes the trailing newline, which would otherwise end up inside
        // the --regid argument.
        var output = process.StandardOutput.ReadToEnd().Trim();
        process.WaitForExit();
        return process.ExitCode == 0 ? output : throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode})");
    }
}
