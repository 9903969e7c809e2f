using System.ComponentModel;
using System.Diagnostics;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

public sealed partial class SchemeHandlers
{
    private (bool Ok, string Output) Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(_tool)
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

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(_timeLimitMs))
            {
                process.Kill(entireProcessTree: true);
                Log.Warning(nameof(SchemeHandlers), $"{_tool} {arguments[0]} gave no answer in {_timeLimitMs} ms");
                return (false, string.Empty);
            }

            process.WaitForExit();
            return process.ExitCode == 0 && output.Wait(_timeLimitMs) ? (true, output.Result) : (false, string.Empty);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning(nameof(SchemeHandlers), $"exception {e.Message}");
            return (false, string.Empty);
        }
    }
}
