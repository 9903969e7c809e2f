/*
 * Loads an image file into memory through raylib and gives its pixels as the engine's own colours.
 * The constructor refuses an unreadable file, and Dispose frees the native memory.
 */
using Raylib_cs;
using EngineColor = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop.Tests.Backend;

/// <summary>A PNG read back for checks (raylib decodes it; no window needed).</summary>
internal sealed class Screenshot : IDisposable
{
    private Image _image;

    public Screenshot(string path)
    {
        _image = Raylib.LoadImage(path);
        if (_image.Width == 0)
        {
            throw new InvalidOperationException($"{path} is not a readable image");
        }
    }

    public int Width => _image.Width;

    public int Height => _image.Height;

    public EngineColor this[int x, int y]
    {
        get
        {
            var c = Raylib.GetImageColor(_image, x, y);
            return new EngineColor(c.R, c.G, c.B, c.A);
        }
    }

    /// <summary>
    /// Samples every fourth pixel each way by default, so a 640 x 360 picture costs 14,400 reads
    /// instead of 230,400.
    /// </summary>
    public int DistinctColours(int step = 4)
    {
        var seen = new HashSet<EngineColor>();
        for (var y = 0; y < Height; y += step)
        {
            for (var x = 0; x < Width; x += step)
            {
                seen.Add(this[x, y]);
            }
        }

        return seen.Count;
    }

    public void Dispose()
    {
        // The image is reset after unloading, so a second call finds width 0 and does not free the
        // memory twice.
        if (_image.Width != 0)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
