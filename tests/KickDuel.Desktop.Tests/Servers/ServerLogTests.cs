/*
 * Starts a server on a log that is already too large, overfills the log again while the server
 * runs, and then checks which text ended up in which file. Each rotation shifts the files by one,
 * from the log to .1 and from .1 to .2. After two rotations "earlier run" is therefore in .2,
 * "grown" in .1, and the current log holds only later lines.
 */
using KickDuel.Desktop.Servers;

namespace KickDuel.Desktop.Tests.Servers;

/// <summary>The background servers' log stays under its size, however long they serve.</summary>
public sealed class ServerLogTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-serverlog-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_log_past_its_size_is_moved_aside_at_the_start_and_while_serving()
    {
        var data = Program.BackgroundServerProcess.DataFolderOf(_folder);
        var log = Path.Combine(data, ServerFiles.LogName);
        Directory.CreateDirectory(data);
        File.WriteAllText(log, Filler("earlier run"));

        using var server = new ServerProcessRun(_folder, "--servers-idle", "60");
        var window = server.Hold(Deadline);
        Assert.True(window is not null, "the server never answered:\n" + server.Log);
        Assert.StartsWith("earlier run", File.ReadAllText(log + ".1"));
        Assert.Contains("[BackgroundServers] serving (", File.ReadAllText(log));

        // Grown past the size while it serves: within a poll it goes on in a fresh file.
        File.AppendAllText(log, Filler("grown"));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(log + ".2"), Deadline), "the log was not rotated while serving");
        // Closing the connection makes the server log a line, which shows that it writes to the
        // fresh file.
        window.Dispose();
        Assert.True(SpinWait.SpinUntil(() => File.ReadAllText(log).Contains("a window left", StringComparison.Ordinal), Deadline), "no line after the rotation:\n" + File.ReadAllText(log));

        Assert.DoesNotContain("grown", File.ReadAllText(log));
        Assert.Contains("[BackgroundServers] serving (", File.ReadAllText(log + ".1"));
        Assert.Contains("grown", File.ReadAllText(log + ".1"));
        Assert.StartsWith("earlier run", File.ReadAllText(log + ".2"));
        // Twice the limit leaves room for .1, which holds the server's own lines plus a whole
        // filler.
        Assert.All(new[] { log, log + ".1" }, f => Assert.InRange(new FileInfo(f).Length, 0, (2 * Detach.MaxLogBytes) + 4096));
    }

    /// <summary>
    /// Every line is longer than 100 bytes, 107 for "grown", so dividing the limit by 100 and
    /// adding 10 lines always exceeds it.
    /// </summary>
    private static string Filler(string word) =>
        string.Concat(Enumerable.Repeat(word + " " + new string('x', 100) + "\n", (int)(Detach.MaxLogBytes / 100) + 10));
}
