using System.ComponentModel;
using System.Diagnostics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Services;

/// <summary>
/// The window's browser: hands an address to xdg-open (or the program the player named instead), started
/// with an argument list (never a shell). The device's <see cref="Engine.Services.Browser"/> checks the
/// address before it gets here.
/// </summary>
internal static class XdgOpen
{
    public const string Tool = "xdg-open";

    /// <summary>The address as the one argument; one that could pass for an option is never started.</summary>
    public static ProcessStartInfo? StartInfo(string url, string program = Tool)
    {
        if (string.IsNullOrEmpty(url) || url.StartsWith('-'))
        {
            return null;
        }

        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }

    /// <summary>
    /// True when the program was started. <paramref name="failed"/> runs later, on a pool thread, when it
    /// exits with a failure (xdg-open: no method available, no browser): it may block while a browser it
    /// started runs, so nobody waits for it here.
    /// </summary>
    public static bool Open(string url, string program = Tool, Action<int>? failed = null)
    {
        if (StartInfo(url, program) is not { } start)
        {
            Log.Warning(nameof(XdgOpen), "refused an address that reads as an option");
            return false;
        }

        return Run(start, failed);
    }

    /// <summary>Starts the program; false when it cannot be started. <paramref name="failed"/> gets a non-zero exit code, once.</summary>
    internal static bool Run(ProcessStartInfo start, Action<int>? failed)
    {
        try
        {
            var process = Process.Start(start);
            if (process is null)
            {
                return false;
            }

            // Reported once, whether the exit raises the event or came before the handler was added.
            var reported = 0;
            void Report()
            {
                var code = process.ExitCode;
                if (code != 0 && Interlocked.Exchange(ref reported, 1) == 0)
                {
                    Log.Warning(nameof(XdgOpen), $"{start.FileName} exited with {code}: nothing opened the address");
                    failed?.Invoke(code);
                }
            }

            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => Report();
            if (process.HasExited)
            {
                Report();
            }

            return true;
        }
        catch (Win32Exception e)
        {
            Log.Warning(nameof(XdgOpen), $"cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }
}
