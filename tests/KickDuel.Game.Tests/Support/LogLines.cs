using System.Collections.Concurrent;
using KickDuel.Engine.Hosting;

namespace KickDuel.Game.Tests.Support;

/// <summary>
/// Collects the log lines of one device while alive. The sink is process-wide, so tests that use it
/// join the "log" collection and run one at a time; lines of other devices are left out by name.
/// </summary>
internal sealed class LogLines : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _device;

    public LogLines(string device)
    {
        _device = device;
        Log.Configure(LogLevel.Info, _lines.Enqueue);
    }

    /// <summary>This device's lines, without the device name in front.</summary>
    public IReadOnlyList<string> Lines => LinesOf(_device);

    /// <summary>The lines of another device of the same test (the sink catches every device's).</summary>
    public IReadOnlyList<string> LinesOf(string device) =>
        [.. _lines.Where(l => l.StartsWith(device + " ", StringComparison.Ordinal)).Select(l => l[(device.Length + 1)..])];

    public void Dispose() => Log.Configure(LogLevel.Info, Console.Error.WriteLine);
}
