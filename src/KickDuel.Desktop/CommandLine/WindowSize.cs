/*
 * Turns "WxH" text into a pixel size and back; the range is checked only in TryParse, so a size
 * built directly through the constructor can hold any two integers.
 */
using System.Globalization;

namespace KickDuel.Desktop.CommandLine;

/// <summary>A window size in pixels, written "WxH".</summary>
internal readonly record struct WindowSize(int Width, int Height)
{
    public const int Min = 320;
    public const int Max = 8192;

    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>Parses "1280x720"; null with a reason when the text is not a size in range.</summary>
    public static WindowSize? TryParse(string text, out string? error)
    {
        error = null;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None takes digits only, so "-800x600" and "1280 x 720" end in the last
        // error, as does a number too big for int; "100x720" parses and gets the range error
        // instead.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            if (w is >= Min and <= Max && h is >= Min and <= Max)
            {
                return new WindowSize(w, h);
            }

            error = $"\"{text}\" is out of range (each side {Min} to {Max} pixels)";
            return null;
        }

        error = $"\"{text}\" is not a size like 1280x720";
        return null;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
