using BenchmarkDotNet.Attributes;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Bench.Art;

/// <summary>Painting the game's icon: the window paints it at 32, 64 and 128 px as it opens, --install at 256 px.</summary>
[MemoryDiagnoser]
public class AppIconBenchmark
{
    [Params(64, 256)]
    public int Size { get; set; }

    [Benchmark]
    public Picture Paint() => AppIconPainter.Paint(Size);
}
