/*
 * Checks that a log sink taking a level receives it with each formatted line, that lines below the
 * minimum are dropped, and that a line break inside a message is followed by an indent.
 */
using System.Collections.Concurrent;
using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Tests.Services;

[Collection("log")]
public sealed class LogSinkTests
{
    [Fact]
    public void A_levelled_sink_is_told_each_lines_level_and_gets_nothing_below_its_minimum()
    {
        var lines = new ConcurrentQueue<(LogLevel Level, string Line)>();
        Log.Configure(LogLevel.Info, (level, line) => lines.Enqueue((level, line)));
        try
        {
            Log.Debug("S", "d");
            Log.Info("S", "i");
            Log.Warning("S", "w");
            Log.Error("S", "e\nnext");
        }
        finally
        {
            // The sink is process-wide, so it is put back even when a call throws.
            Log.Configure(LogLevel.Info, Console.Error.WriteLine);
        }

        Assert.Equal([(LogLevel.Info, "[S] i"), (LogLevel.Warning, "[S] w"), (LogLevel.Error, "[S] e\n    next")], lines);
    }
}
