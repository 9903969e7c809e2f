using System.ComponentModel;
using System.Diagnostics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Services;

/// <summary>
/// Runs a desktop tool with an argument list (never a shell) and a time limit: a tool that hangs (a
/// keyring waiting on an unlock prompt) is killed. Input travels on standard input, never on the
/// command line, where every user of the machine could read it.
/// </summary>
internal static class ToolRun
{
    /// <summary>True with the tool's output when it ran and exited 0 within the limit.</summary>
    public static (bool Ok, string Output) Run(string tool, int timeLimitMs, string owner, string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return (false, string.Empty);
            }

            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            try
            {
                process.StandardInput.Write(input ?? string.Empty);
                process.StandardInput.Close();
            }
            catch (IOException)
            {
                // The tool left before reading; its exit code tells the rest.
            }

            if (!process.WaitForExit(timeLimitMs))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning(owner, $"{tool} {arguments[0]} gave no answer in {timeLimitMs} ms");
                return (false, string.Empty);
            }

            process.WaitForExit();
            return process.ExitCode == 0 && output.Wait(timeLimitMs) ? (true, output.Result) : (false, string.Empty);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning(owner, $"{tool} could not run: {e.Message}");
            return (false, string.Empty);
        }
    }
}
