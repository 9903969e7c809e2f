/*
 * Draws and measures text that may span several lines, in a font picked by size and weight. Both
 * public methods split the text the same way, and an empty line has no glyphs but still takes up
 * height, so measured and drawn layouts agree. All lines pass through one shared buffer that the
 * next line overwrites, so two threads must not use a renderer's text methods at once.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = KickDuel.Engine.Graphics.Color;

namespace KickDuel.Desktop.Backend;

internal sealed partial class RaylibRenderer
{
    /// <summary>Line advance of multi-line text, as a share of the size.</summary>
    internal const float LineHeight = 1.25f;

    // Text goes to raylib as NUL-terminated UTF-8 from one reused buffer: no garbage per string.
    private byte[] _utf8 = new byte[256];

    public void DrawText(string text, Vector2 topLeft, float size, Color c, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return;
        }

        var font = _fonts.For(size, bold);
        var color = c.ToRaylib();

        // Whole pixels keep the glyph edges sharp.
        var x = MathF.Round(topLeft.X);
        var y = MathF.Round(topLeft.Y);
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            if (!line.IsEmpty)
            {
                DrawLine(font, line, new Vector2(x, y), size, color);
            }

            y += MathF.Round(size * LineHeight);
        }
    }

    public Vector2 MeasureText(string text, float size, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || size <= 0)
        {
            return Vector2.Zero;
        }

        var font = _fonts.For(size, bold);
        var width = 0f;
        var lines = 0;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            lines++;
            if (!line.IsEmpty)
            {
                width = Math.Max(width, MeasureLine(font, line, size));
            }
        }

        // The last line adds only its size, not a full advance: three lines at size 20 give 20 + 2
        // * 25 = 70.
        return new Vector2(width, size + ((lines - 1) * MathF.Round(size * LineHeight)));
    }

    private unsafe void DrawLine(Font font, ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color color)
    {
        // Encode may replace the buffer, so it has to run before the pointer is taken.
        Encode(line);
        fixed (byte* p = _utf8)
        {
            DrawTextEx(font, (sbyte*)p, position, size, 0, color);
        }
    }

    private unsafe float MeasureLine(Font font, ReadOnlySpan<char> line, float size)
    {
        Encode(line);
        fixed (byte* p = _utf8)
        {
            // The spacing of 0 must equal the one in DrawLine, or widths would not match the drawn
            // text.
            return MeasureTextEx(font, (sbyte*)p, size, 0).X;
        }
    }

    private void Encode(ReadOnlySpan<char> line)
    {
        // An upper bound, not the exact length: 100 chars give (100 + 1) * 3 + 1 = 304, so a
        // 256-byte buffer grows to 512.
        var needed = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(line, _utf8);
        _utf8[n] = 0;
    }
}
