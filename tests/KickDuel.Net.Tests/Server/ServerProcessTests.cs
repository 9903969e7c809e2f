/*
 * Starts the built server as a separate dotnet process, connects one client over UDP, sends
 * SIGTERM, then checks what the client hears, how the process exits and how its log lines are
 * shaped. ServerRun owns the process and gathers both of its output streams in one queue, which
 * the test reads while waiting and again after the exit. Until keeps servicing the client, since
 * its events reach the Device only when it is pumped. The test needs the dotnet and kill commands,
 * so it expects a Unix-like system.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using KickDuel.Net.Client;
using KickDuel.Net.Protocol;
using KickDuel.Net.Session.Events;
using KickDuel.Net.Tests.Support;

namespace KickDuel.Net.Tests.Server;

/// <summary>The built program as an operator runs it: SIGTERM stops it at once, with exit 0, after telling its clients.</summary>
public sealed partial class ServerProcessTests
{
    /// <summary>
    /// A limit for a slow first start, not a delay: WaitFor returns as soon as the line appears.
    /// </summary>
    private static readonly TimeSpan StartBudget = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("text")]
    [InlineData("json")]
    public void Sigterm_tells_the_clients_why_and_exits_0_within_5_s_with_its_stopped_line(string format)
    {
        // The port is chosen before the start because the client must be given the same number.
        var port = FreePort.Udp();
        using var server = Start("--port", port.ToString(CultureInfo.InvariantCulture), "--http-port", "off", "--log-format", format);
        Assert.True(server.WaitFor("listening on", StartBudget), server.Log);

        using var client = new NetRoomClient(new NetRoomClientOptions { Port = port });
        var d = new Device("p", client);
        Assert.True(client.Connect(Steps.Version, "p_1", "p_1"));
        Assert.True(Until(d, () => d.Has<ConnectedEvent>()), "connected");
        Assert.True(client.MakeRoom("r", Steps.TwoPlayers));
        Assert.True(Until(d, () => d.Has<RoomJoinedEvent>()), "in a room");

        // Started before the signal is sent, so the 5 s include the kill command itself.
        var watch = Stopwatch.StartNew();
        // Process.Kill would end the server by force on Unix and leave it no chance to say
        // goodbye, so the external command sends SIGTERM instead.
        using (var kill = Process.Start("kill", ["-TERM", server.Process.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.True(server.Process.WaitForExit(TimeSpan.FromSeconds(5)), "still running 5 s after SIGTERM:\n" + server.Log);
        // The wait with a time limit can return before the redirected output has been fully read;
        // the one without arguments also waits for the end of both streams.
        server.Process.WaitForExit(); // the output's last lines
        Assert.Equal(0, server.Process.ExitCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5));
        // The client was not serviced while the process shut down, so its farewell may still be
        // waiting to be pumped.
        Assert.True(Until(d, () => d.Has<DisconnectedEvent>()), "the link went down");
        var down = d.Single<DisconnectedEvent>();
        Assert.Equal((ConnectFailCause.ServerShutdown, "The server is restarting"), (down.Cause, down.Text));

        var lines = server.Lines.ToList();
        Assert.Contains(lines, l => l.Contains("[RoomServer] told 1 clients: The server is restarting", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("[RoomServer] stopped", StringComparison.Ordinal));
        // Covers both streams, so a stray print or stack trace outside the log format fails here.
        foreach (var line in lines)
        {
            if (format == "text")
            {
                Assert.Matches(TextLine(), line);
            }
            else
            {
                // Each line must be a complete JSON document, or Parse throws. This branch accepts
                // only Information, while the text pattern lets other levels through.
                using var entry = JsonDocument.Parse(line);
                Assert.Matches(Timestamp(), entry.RootElement.GetProperty("Timestamp").GetString()!);
                Assert.Equal("Information", entry.RootElement.GetProperty("LogLevel").GetString());
            }
        }
    }

    /// <summary>
    /// Pumps before each check and then sleeps until data arrives or 5 ms pass, so it neither spins
    /// nor misses work driven by time. Returns false after 5 s. The cast requires a Device that
    /// wraps a NetRoomClient.
    /// </summary>
    private static bool Until(Device d, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            d.Pump();
            if (condition())
            {
                return true;
            }

            ((NetRoomClient)d.Session).ArrivalSignal.WaitOne(5);
        }

        return false;
    }

    private static ServerRun Start(params string[] args)
    {
        // Redirected streams and a changed environment both require UseShellExecute to be false.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server's DLL is expected next to the test assembly, so the build has to put it
        // there.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KickDuel.RoomServer.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Removes settings inherited from the machine, so that only the arguments configure the
        // server. ToList copies the names first because the loop changes the collection they come
        // from.
        foreach (var key in info.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            info.Environment.Remove(key);
        }

        return new ServerRun(Process.Start(info)!);
    }

    /// <summary>
    /// Time with three decimals and Z, level, category without spaces, a number in brackets, then a
    /// space, as in "info: RoomServer[0] ". The end is open for the message.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (info|warn|fail|crit|dbug): \S+\[\d+\] ")]
    private static partial Regex TextLine();

    /// <summary>
    /// Closed at both ends because the JSON field holds nothing but the time.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$")]
    private static partial Regex Timestamp();

    private sealed class ServerRun : IDisposable
    {
        /// <summary>
        /// The output handlers run on other threads while the test reads, so the collection must
        /// allow both at once.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        public ServerRun(Process process)
        {
            Process = process;
            // Handlers are attached before reading begins, so no early line is lost.
            process.OutputDataReceived += (_, e) => Collect(e.Data);
            process.ErrorDataReceived += (_, e) => Collect(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public Process Process { get; }

        public IReadOnlyCollection<string> Lines => _lines;

        public string Log => string.Join('\n', _lines);

        /// <summary>
        /// Also stops waiting when the process exits, so a failed start does not use up the whole
        /// budget. The second search then decides whether the line was really printed.
        /// </summary>
        public bool WaitFor(string part, TimeSpan budget) =>
            SpinWait.SpinUntil(() => _lines.Any(l => l.Contains(part, StringComparison.Ordinal)) || Process.HasExited, budget)
            && _lines.Any(l => l.Contains(part, StringComparison.Ordinal));

        /// <summary>
        /// After a passing test the process has already exited; the kill is for a test that failed
        /// midway, so that no server is left holding the port.
        /// </summary>
        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }

            Process.Dispose();
        }

        private void Collect(string? line)
        {
            // Null marks the end of a stream. Empty lines are skipped as well, which keeps them
            // out of the format checks.
            if (line is { Length: > 0 })
            {
                _lines.Enqueue(line);
            }
        }
    }
}
