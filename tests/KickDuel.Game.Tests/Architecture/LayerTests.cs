using KickDuel.Game.Framework;

namespace KickDuel.Game.Tests.Architecture;

public sealed class LayerTests
{
    [Fact]
    public void Dump()
    {
        var asm = typeof(MGNWGameManager).Assembly;
        var lines = new List<string>();
        foreach (var t in TypeDependencies.SourceTypes(asm))
        {
            foreach (var d in TypeDependencies.Of(t))
            {
                var a = t.Namespace!.Replace("KickDuel.Game.", "");
                var b = (d.Namespace ?? "").Replace("KickDuel.Game.", "");
                if (a != b)
                {
                    lines.Add($"{a} -> {b} : {t.Name} -> {d.Name}");
                }
            }
        }

        File.WriteAllLines("/tmp/layer-dump.txt", lines.Order());
    }
}
