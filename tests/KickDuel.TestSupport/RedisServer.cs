/*
 * Runs a real redis-server for tests and sends it single commands over a raw socket. The
 * constructor picks the port and folder once, then Start launches the process and blocks until
 * Answers gets a good reply to PING. Stop ends the process but keeps the port and folder, so Start
 * can follow it; Dispose also deletes the folder. Call Stop before another Start, because Start
 * overwrites the process field without ending the earlier process.
 */
using System.Diagnostics;
using System.Net.Sockets;

namespace KickDuel.TestSupport;

/// <summary>
/// A throw-away redis-server on a free loopback port in a temp folder, nothing saved; run as "nobody" when the
/// tests run as root. Can be stopped and started again on the same port; torn down with its folder.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string _folder;
    private Process? _process;

    public RedisServer()
    {
        Port = FreePort.Tcp();
        _folder = Directory.CreateTempSubdirectory("kickduel-redis-").FullName;
        if (Environment.UserName == "root")
        {
            // The folder belongs to root at this point, and the server, running as nobody, must be
            // able to enter it as its working directory.
            Process.Start("chown", ["nobody", _folder])!.WaitForExit();
        }

        Start();
    }

    public int Port { get; }

    public string Address => $"127.0.0.1:{Port}";

    public void Start()
    {
        var binary = FindBinary();
        string[] args = [binary, "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--save", string.Empty, "--appendonly", "no", "--dir", _folder, "--protected-mode", "yes"];
        var start = Environment.UserName == "root"
            ? new ProcessStartInfo("setpriv", ["--reuid=nobody", "--regid=nogroup", "--clear-groups", .. args])
            : new ProcessStartInfo(args[0], args[1..]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        _process = Process.Start(start)!;
        // The empty handlers and the reads below drain both pipes; otherwise a full pipe could
        // block the server on a write.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (!Answers())
        {
            // An early exit, such as when the port was taken meanwhile, fails at once instead of
            // using up the ten seconds.
            if (_process.HasExited || watch.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new InvalidOperationException($"redis-server did not start on port {Port}");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public void Stop()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }

        // Clearing the field makes a repeated Stop, or Dispose after Stop, do nothing here.
        _process?.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Sends one command and returns the integer it answers (EXISTS, HLEN, SCARD ...).</summary>
    public long Integer(params string[] command)
    {
        using var client = new TcpClient();
        client.Connect("127.0.0.1", Port);
        using var stream = client.GetStream();
        // Builds a Redis protocol array: EXISTS with key k becomes *2, $6, EXISTS, $1, k, each
        // ended by CRLF. Lengths count UTF-8 bytes, not characters.
        var text = new System.Text.StringBuilder($"*{command.Length}\r\n");
        foreach (var part in command)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"${System.Text.Encoding.UTF8.GetByteCount(part)}\r\n{part}\r\n");
        }

        stream.Write(System.Text.Encoding.UTF8.GetBytes(text.ToString()));
        using var reader = new StreamReader(stream);
        var line = reader.ReadLine() ?? string.Empty;
        // An integer reply such as ":3" gives 3; an error reply, another type or a closed
        // connection throws.
        return line.StartsWith(':') ? long.Parse(line[1..], System.Globalization.CultureInfo.InvariantCulture) : throw new InvalidOperationException("redis answered " + line);
    }

    private bool Answers()
    {
        try
        {
            using var client = new TcpClient();
            client.Connect("127.0.0.1", Port);
            using var stream = client.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[16];
            // Only a simple-string reply (+PONG) counts as ready; an error reply starts with a
            // minus sign, so Start keeps polling.
            return stream.Read(buffer) > 0 && buffer[0] == (byte)'+';
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static string FindBinary()
    {
        var onPath = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(dir => Path.Combine(dir, "redis-server"))
            .FirstOrDefault(File.Exists);
        return onPath ?? throw new InvalidOperationException("redis-server is not on PATH");
    }
}
