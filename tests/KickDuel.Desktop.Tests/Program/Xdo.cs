/*
 * Looks for xdotool in the folders on PATH and runs it to completion, handing back only its
 * trimmed standard output, so callers judge a run by its text.
 */
using System.Diagnostics;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>xdotool, which drives the test display's windows as a player's keyboard and mouse would.</summary>
internal static class Xdo
{
    public static bool Installed =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(p => File.Exists(Path.Combine(p, "xdotool")));

    /// <summary>
    /// Each argument is its own ArgumentList entry, so a pattern such as ^KickDuel$ reaches xdotool
    /// without a shell.
    /// </summary>
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }
}
