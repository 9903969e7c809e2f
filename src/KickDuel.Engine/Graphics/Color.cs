/*
 * An immutable colour value whose operations each return a new colour. Fractional alphas and
 * blends pass through ToByte or Mix, which round to the nearest byte, while Multiply works in
 * whole numbers and truncates.
 */
using System.Globalization;

namespace KickDuel.Engine.Graphics;

/// <summary>An RGBA colour, 8 bits a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex, float alpha = 1f)
    {
        // Strips leading # signs, so the digits alone are accepted too.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"Colour '{hex}' is not #RRGGBB or #RRGGBBAA.");
        }

        // The digits form one number with the last channel in the low byte: "#0B1A2E" gives R
        // 0x0B, G 0x1A, B 0x2E. With eight digits alpha comes from the text and the parameter is
        // ignored.
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return s.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v, ToByte(alpha))
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public float Alpha => A / 255f;

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies the alpha (a fading group, a tint).</summary>
    public Color Faded(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>Towards white by a positive amount, towards black by a negative one (0.1 = 10 %).</summary>
    public Color Lighten(float amount) =>
        amount >= 0 ? Lerp(this, White with { A = A }, amount) : Lerp(this, Black with { A = A }, -amount);

    /// <summary>
    /// 255 in the tint leaves a channel unchanged; 128 by 128 gives 64.
    /// </summary>
    public Color Multiply(Color tint) =>
        new((byte)(R * tint.R / 255), (byte)(G * tint.G / 255), (byte)(B * tint.B / 255), (byte)(A * tint.A / 255));

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps Mix between its two ends, so the byte cast cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(Mix(a.R, b.R, t), Mix(a.G, b.G, t), Mix(a.B, b.B, t), Mix(a.A, b.A, t));
    }

    private static byte Mix(byte x, byte y, float t) => (byte)MathF.Round(x + ((y - x) * t));

    private static byte ToByte(float unit) => (byte)MathF.Round(Math.Clamp(unit, 0f, 1f) * 255f);
}
