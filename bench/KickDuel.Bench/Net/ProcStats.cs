using System.Diagnostics;
using System.Globalization;

namespace KickDuel.Bench.Net;

/// <summary>What the load reports read of Linux's /proc: a process's CPU time, the load average, UDP counters.</summary>
internal static class ProcStats
{
    private static readonly Lazy<double> TicksPerSecond = new(ReadTicksPerSecond);

    /// <summary>User plus system CPU seconds of a process so far; NaN once it is gone.</summary>
    public static double CpuSeconds(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");

            // The command name is in parentheses and may hold spaces; fields count from after it.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / TicksPerSecond.Value;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>The 1, 5 and 15 minute load averages as /proc prints them.</summary>
    public static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }

    /// <summary>The machine's UDP counters (all processes, not only the load's).</summary>
    public static UdpCounters Udp()
    {
        var lines = File.ReadAllLines("/proc/net/snmp").Where(l => l.StartsWith("Udp:", StringComparison.Ordinal)).ToArray();
        if (lines.Length != 2)
        {
            return default;
        }

        var names = lines[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var values = lines[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        long Field(string name) => Array.IndexOf(names, name) is var i and > 0 && i < values.Length ? long.Parse(values[i], CultureInfo.InvariantCulture) : 0;
        return new UdpCounters(Field("InDatagrams"), Field("OutDatagrams"), Field("InErrors"), Field("RcvbufErrors"), Field("SndbufErrors"));
    }

    private static double ReadTicksPerSecond()
    {
        try
        {
            using var getconf = Process.Start(new ProcessStartInfo("getconf", ["CLK_TCK"]) { RedirectStandardOutput = true, UseShellExecute = false });
            var text = getconf?.StandardOutput.ReadToEnd().Trim();
            getconf?.WaitForExit();
            return double.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks > 0 ? ticks : 100;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return 100; // what every Linux build uses
        }
    }
}
