using KickDuel.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace KickDuel.Desktop.Backend;

/// <summary>
/// The regular and bold faces, rasterised at a few sizes on first use: text is drawn from the
/// smallest atlas at least as large as asked for, so it is only ever scaled down a little and stays crisp.
/// Without the TrueType files, raylib's own font is used.
/// </summary>
internal sealed class FontSet : IDisposable
{
    internal static readonly int[] AtlasSizes = [16, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128, 160, 192];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Dictionary<int, Font> _loaded = [];
    private readonly int[] _codepoints = FontCodepoints.Build();

    public FontSet(string? regularPath, string? boldPath)
    {
        _regularPath = regularPath;
        _boldPath = boldPath ?? regularPath;
    }

    public bool HasTrueType => _regularPath is not null;

    public static FontSet FromSystem()
    {
        var regular = FontFiles.Find(bold: false);
        var bold = FontFiles.Find(bold: true);
        if (regular is null)
        {
            Log.Warning(nameof(FontSet), "DejaVu Sans not found (install fonts-dejavu-core); using raylib's own font");
        }

        return new FontSet(regular, bold);
    }

    /// <summary>The font to draw <paramref name="size"/> pixel text with.</summary>
    public Font For(float size, bool bold)
    {
        var path = bold ? _boldPath : _regularPath;
        if (path is null)
        {
            return GetFontDefault();
        }

        var atlas = AtlasFor(size);
        var key = bold ? -atlas : atlas;
        if (!_loaded.TryGetValue(key, out var font))
        {
            font = LoadFontEx(path, atlas, _codepoints, _codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Log.Warning(nameof(FontSet), $"cannot load {path}; using raylib's own font");
                font = GetFontDefault();
            }
            else
            {
                SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            }

            _loaded[key] = font;
        }

        return font;
    }

    /// <summary>Rasterises every atlas now (about 0.4 s), so that no text size first shown in play stalls a frame.</summary>
    public void Preload()
    {
        foreach (var size in AtlasSizes)
        {
            For(size, bold: false);
            For(size, bold: true);
        }
    }

    internal static int AtlasFor(float size)
    {
        foreach (var s in AtlasSizes)
        {
            if (s >= size - 0.01f)
            {
                return s;
            }
        }

        return AtlasSizes[^1];
    }

    public void Dispose()
    {
        var fallback = GetFontDefault().Texture.Id;
        foreach (var font in _loaded.Values)
        {
            if (font.Texture.Id != fallback)
            {
                UnloadFont(font);
            }
        }

        _loaded.Clear();
    }
}
