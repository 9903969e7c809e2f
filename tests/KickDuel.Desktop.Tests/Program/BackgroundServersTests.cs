/*
 * Runs real game windows against one shared set of data folders and ports and follows the separate
 * server process they use. Start gives each window its own config folder, while the dictionary
 * from Shared makes them meet at the same server. What happened is read from the windows' output
 * lines, the server's log file and the process that BackgroundServerProcess finds.
 */
using System.Diagnostics;
using System.Globalization;
using KickDuel.Desktop.Servers;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>Windows of one user share one background server process, which outlives the window that started it.</summary>
public sealed class BackgroundServersTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(90);
    /// <summary>
    /// Start passes this to the windows in whole seconds, dropping any fraction, and the test
    /// measures the server's life against it, so keep it a whole number.
    /// </summary>
    private static readonly TimeSpan Idle = TimeSpan.FromSeconds(3);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-bg-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Two_windows_started_together_start_one_server_process_which_outlives_the_first_and_goes_after_the_last()
    {
        var shared = Shared(_folder);
        using var a = Start("a", shared);
        using var b = Start("b", shared);
        var windows = new[] { a, b };
        foreach (var w in windows)
        {
            Assert.True(w.WaitForLine("[ScreenManager] screen", Deadline), Log(w));
        }

        // Either window may win the race to start the server, so the lines are counted over both:
        // one reports the start and the other finds it running.
        Assert.Equal(1, windows.Sum(w => w.Lines.Count(l => l.Contains("[BackgroundServers] started the game servers' process", StringComparison.Ordinal))));
        Assert.Single(windows, w => w.Lines.Any(l => l.Contains("[BackgroundServers] the game servers run already", StringComparison.Ordinal)));
        var data = a.DataFolder;
        var log = File.ReadAllText(Path.Combine(data, ServerFiles.LogName));
        Assert.Single(log.Split('\n'), l => l.Contains("[BackgroundServers] serving", StringComparison.Ordinal));
        using var server = BackgroundServerProcess.Find(data);
        Assert.True(server is not null, log);

        // The window that started it closes: the other keeps it, for longer than the idle time.
        var starter = windows.Single(w => w.Lines.Any(l => l.Contains("started the game servers' process", StringComparison.Ordinal)));
        var other = starter == a ? b : a;
        Assert.Equal(0, starter.Close(Deadline));
        // WaitForExit returns false when the time runs out, so the server must survive all of 6
        // seconds, twice its idle time, while one window is left.
        Assert.False(server.WaitForExit(Idle * 2), File.ReadAllText(Path.Combine(data, ServerFiles.LogName)));

        Assert.Equal(0, other.Close(Deadline));
        var watch = Stopwatch.StartNew();
        Assert.True(server.WaitForExit(Deadline), "the servers did not stop after the last window");
        // The server may begin its idle time shortly before Close returns and the watch starts.
        // Hence the lower bound is 2.7 seconds, not 3.
        Assert.InRange(watch.Elapsed, Idle - TimeSpan.FromMilliseconds(300), Deadline);
        Assert.False(BackgroundServerProcess.Serving(data));
    }

    [DisplayFact]
    public void A_server_process_that_cannot_start_is_reported_with_its_reason_and_the_window_plays_nothing()
    {
        var shared = Shared(_folder);
        var data = Directory.CreateDirectory(Path.Combine(shared["XDG_DATA_HOME"], "kickduel")).FullName;
        // Laid down before the window starts, so that the server finds an unreadable database in
        // its data folder. The same text is compared at the end to prove that the failed start did
        // not replace or alter the file.
        File.WriteAllText(Path.Combine(data, "platform.db"), "not a database, but the player's file all the same");
        using var game = Start("a", shared);

        Assert.True(game.WaitForLine("error: the game servers stopped at their start", Deadline), Log(game));
        // One and the same line must name both the file at fault and the log to look into.
        Assert.Contains(game.Lines, l => l.Contains("platform.db", StringComparison.Ordinal) && l.Contains(ServerFiles.LogName, StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("[ScreenManager] screen", StringComparison.Ordinal));
        Assert.Equal(1, game.Close(Deadline));
        Assert.Equal("not a database, but the player's file all the same", File.ReadAllText(Path.Combine(data, "platform.db")));
    }

    /// <summary>One user's data and runtime folders and ports, for windows with config folders of their own.</summary>
    internal static Dictionary<string, string> Shared(string folder) => new()
    {
        ["XDG_DATA_HOME"] = Path.Combine(folder, "data"),
        ["XDG_RUNTIME_DIR"] = Path.Combine(folder, "run"),
        ["KICKDUEL_ROOM_PORT"] = FreePort.Udp().ToString(CultureInfo.InvariantCulture),
        ["KICKDUEL_PLATFORM_PORT"] = FreePort.Tcp().ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The name only sets the config folder apart. Windows given the same dictionary share data,
    /// runtime folder and ports.
    /// </summary>
    private PlaySession Start(string name, Dictionary<string, string> shared)
    {
        var config = Directory.CreateDirectory(Path.Combine(_folder, name)).FullName;
        return new PlaySession(config, shared, "--size", "640x360", "--servers-idle", ((int)Idle.TotalSeconds).ToString(CultureInfo.InvariantCulture));
    }

    private static string Log(PlaySession game) => string.Join('\n', game.Lines.TakeLast(40));
}
