using System.Runtime.InteropServices;
using Raylib_cs;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// Runs a native call with the process's stderr and raylib's log muted: opening audio on a machine
/// without a sound card makes libasound print a screen of lines, and one line of ours says it better.
/// </summary>
internal static partial class NativeQuiet
{
    private const int StdErr = 2;
    private const int WriteOnly = 1;

    public static T Run<T>(Func<T> call)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var saved = OperatingSystem.IsLinux() ? Mute() : -1;
        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, StdErr);
                Close(saved);
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private static int Mute()
    {
        var saved = Dup(StdErr);
        var devNull = Open("/dev/null", WriteOnly);
        if (saved < 0 || devNull < 0)
        {
            return saved;
        }

        Dup2(devNull, StdErr);
        Close(devNull);
        return saved;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}
