using System.Collections.Concurrent;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Tests.Services;

/// <summary>Collects log lines while alive; tests that use it run in the "log" collection, one at a time.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();

    public LogCapture()
    {
        Log.Configure(LogLevel.Debug, _lines.Enqueue);
    }

    public IReadOnlyList<string> Lines => [.. _lines];

    public IReadOnlyList<string> From(string source) => [.. _lines.Where(l => l.Contains($"[{source}]", StringComparison.Ordinal))];

    public void Dispose() => Log.Configure(LogLevel.Info, Console.Error.WriteLine);
}
