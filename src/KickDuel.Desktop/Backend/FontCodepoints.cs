namespace KickDuel.Desktop.Backend;

/// <summary>The characters the atlases hold: printable ASCII, Latin-1 and the symbols the game draws.</summary>
internal static class FontCodepoints
{
    private const string Symbols =
        "•×…→←↑↓↔✓✔✗✘★☆●○◆▶◀▲▼■□–—‘’“”‚„€′″™✕⏸♪♫⚽⚡⟳↻";

    public static int[] Build()
    {
        var list = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        for (var i = 0; i < Symbols.Length; i += char.IsSurrogatePair(Symbols, i) ? 2 : 1)
        {
            list.Add(char.ConvertToUtf32(Symbols, i));
        }

        return [.. list.Distinct()];
    }
}
