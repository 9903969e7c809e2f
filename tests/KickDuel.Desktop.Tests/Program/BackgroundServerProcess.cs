using System.Diagnostics;
using System.Globalization;
using KickDuel.Desktop.Servers;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>The background server process of a test's data folder, found by its pid file: tests stop it so none outlives them.</summary>
internal static class BackgroundServerProcess
{
    private static readonly TimeSpan PidDeadline = TimeSpan.FromSeconds(30);

    /// <summary>The data folder a program started by <see cref="ProgramRun"/> uses, unless the test names its own.</summary>
    public static string DataFolderOf(string configFolder) => Path.Combine(configFolder, "data", "kickduel");

    /// <summary>The running server's process, or null when none serves the folder.</summary>
    public static Process? Find(string dataFolder)
    {
        var pidPath = Path.Combine(dataFolder, ServerFiles.PidName);
        if (!File.Exists(pidPath) || !int.TryParse(File.ReadAllText(pidPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
        {
            return null;
        }

        // A pid is reused once its process is gone: only a server process of this program is taken for it.
        try
        {
            var command = File.ReadAllText($"/proc/{pid}/cmdline");
            return command.Contains("--serve-embedded", StringComparison.Ordinal) ? Process.GetProcessById(pid) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>True while some process holds the folder's server lock (a server runs, maybe before its pid is written).</summary>
    public static bool Serving(string dataFolder)
    {
        if (!Directory.Exists(dataFolder))
        {
            return false;
        }

        using var probe = FileLock.Acquire(Path.Combine(dataFolder, ServerFiles.LockName), TimeSpan.Zero);
        return !probe.IsHeld;
    }

    /// <summary>Kills the folder's server process, waiting for the pid of one that is still starting.</summary>
    public static void Stop(string dataFolder)
    {
        if (!Serving(dataFolder))
        {
            return;
        }

        Process? server = null;
        SpinWait.SpinUntil(() => (server = Find(dataFolder)) is not null || !Serving(dataFolder), PidDeadline);
        using (server)
        {
            if (server is { HasExited: false })
            {
                server.Kill();
                server.WaitForExit(PidDeadline);
            }
        }
    }
}
