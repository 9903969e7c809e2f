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

    /// <summary>True when the program was started.</summary>
    public static bool Open(string url, string program = Tool)
    {
        if (StartInfo(url, program) is not { } start)
        {
            Log.Warning(nameof(XdgOpen), "refused an address that reads as an option");
            return false;
        }

        try
        {
            // The opener hands the address over and exits; the runtime reaps it.
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Win32Exception e)
        {
            Log.Warning(nameof(XdgOpen), $"cannot start {start.FileName}: {e.Message}");
            return false;
        }
    }
}
