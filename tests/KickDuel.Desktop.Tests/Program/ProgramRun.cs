using System.Diagnostics;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>Runs the built program as a player would start it, in a config folder of its own.</summary>
internal static class ProgramRun
{
    /// <summary>The program with these arguments, its settings and data in the folder, no options from the caller's environment.</summary>
    public static ProcessStartInfo Info(string configFolder, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "KickDuel.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("KICKDUEL_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(key);
        }

        // A room server and a platform server of its own, so a test's window never meets a player's or another run's.
        start.Environment["KICKDUEL_ROOM_PORT"] = FreePort.Udp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["KICKDUEL_PLATFORM_PORT"] = FreePort.Tcp().ToString(System.Globalization.CultureInfo.InvariantCulture);
        start.Environment["XDG_CONFIG_HOME"] = configFolder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(configFolder, "data"); // secrets and data stay out of the user's folders
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(configFolder, "run"); // the link socket too

        // A background server that a teardown missed goes by itself soon after its last window.
        start.Environment["KICKDUEL_SERVERS_IDLE"] = "30";
        return start;
    }

    public static (int Code, string Output, string Error) Start(string configFolder, bool withDisplay, params string[] args)
    {
        var start = Info(configFolder, args);
        if (!withDisplay)
        {
            start.Environment.Remove("DISPLAY");
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"KickDuel {string.Join(' ', args)} did not exit within 60 s");
        }

        return (process.ExitCode, output.Result, error.Result);
    }
}
