using System.Runtime.InteropServices;
using KickDuel.Desktop.Logging;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// Makes the server process independent of the window that started it: a session of its own (so closing
/// the terminal or the window's process group sends it nothing) and its standard streams on the log file
/// and /dev/null (so it holds no pipe or terminal of the window's).
/// </summary>
internal static partial class Detach
{
    /// <summary>A log past this moves to "NAME.1" (the older ones to NAME.2, NAME.3), at the start and while the server runs.</summary>
    public const long MaxLogBytes = 1 << 20;

    public const int KeptLogs = 3;

    private const int StdIn = 0;
    private const int StdOut = 1;
    private const int StdErr = 2;

    private static (TextWriter Out, TextWriter Error)? s_replaced;

    public static void Apply(string logPath)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Fails only for a process group leader, which a freshly started child is not.
        _ = SetSid();
        var log = new FileInfo(logPath);
        if (log.Exists && log.Length > MaxLogBytes)
        {
            LogFile.MoveAside(logPath, KeptLogs);
        }

        using var input = new FileStream("/dev/null", FileMode.Open, FileAccess.Read);
        _ = Dup2((int)input.SafeFileHandle.DangerousGetHandle(), StdIn);
        PointOutputAt(logPath);
    }

    /// <summary>
    /// Moves a log that grew past the size aside and points stdout and stderr at a fresh one. The server
    /// process is the log's one writer (it holds the server lock), so no other process needs telling.
    /// Called from one thread only (the serving loop).
    /// </summary>
    public static void RotateIfLarge(string logPath)
    {
        if (!OperatingSystem.IsLinux() || new FileInfo(logPath) is not { Exists: true, Length: > MaxLogBytes })
        {
            return;
        }

        LogFile.MoveAside(logPath, KeptLogs);
        PointOutputAt(logPath);

        // Console's writers hold a copy of the descriptors they were made on, so they are made again on the
        // new ones. The ones replaced last time are closed now: nothing can still be writing through them.
        s_replaced?.Out.Dispose();
        s_replaced?.Error.Dispose();
        s_replaced = (Console.Out, Console.Error);
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    private static void PointOutputAt(string logPath)
    {
        // Appending: the streams' writes land at the end whatever else wrote there (a test, a second server that lost the lock).
        using var output = LogFile.OpenForAppend(logPath);
        var outFd = (int)output.DangerousGetHandle();
        _ = Dup2(outFd, StdOut);
        _ = Dup2(outFd, StdErr);
    }

    [LibraryImport("libc", EntryPoint = "setsid")]
    private static partial int SetSid();

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);
}
