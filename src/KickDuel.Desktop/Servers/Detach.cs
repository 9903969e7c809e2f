using System.Runtime.InteropServices;

namespace KickDuel.Desktop.Servers;

/// <summary>
/// Makes the server process independent of the window that started it: a session of its own (so closing
/// the terminal or the window's process group sends it nothing) and its standard streams on the log file
/// and /dev/null (so it holds no pipe or terminal of the window's).
/// </summary>
internal static partial class Detach
{
    /// <summary>A log that grew past this is moved to "NAME.old" at the next start.</summary>
    public const long MaxLogBytes = 1 << 20;

    private const int StdIn = 0;
    private const int StdOut = 1;
    private const int StdErr = 2;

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
            log.MoveTo(logPath + ".old", overwrite: true);
        }

        using var output = new FileStream(logPath, new FileStreamOptions
        {
            Mode = FileMode.Append,
            Access = FileAccess.Write,
            Share = FileShare.ReadWrite,
            UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
        });
        using var input = new FileStream("/dev/null", FileMode.Open, FileAccess.Read);
        var outFd = (int)output.SafeFileHandle.DangerousGetHandle();
        var inFd = (int)input.SafeFileHandle.DangerousGetHandle();
        _ = Dup2(inFd, StdIn);
        _ = Dup2(outFd, StdOut);
        _ = Dup2(outFd, StdErr);
    }

    [LibraryImport("libc", EntryPoint = "setsid")]
    private static partial int SetSid();

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);
}
