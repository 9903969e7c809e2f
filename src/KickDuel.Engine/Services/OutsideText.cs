using System.Globalization;
using System.Text;

namespace KickDuel.Engine.Services;

/// <summary>
/// Text from outside (another player's name, a server's reason) made safe to show or log: every control
/// character, bidirectional mark, embedding, override or isolate, line or paragraph separator and lone
/// surrogate becomes a visible \uXXXX, so such text cannot start a forged log line, reorder what a
/// screen shows, or hide part of a name. Clean text comes back as the same instance.
/// </summary>
public static class OutsideText
{
    /// <summary>What a kept line break is followed by.</summary>
    public const string CONTINUATION = "    ";

    public static string Escape(string? text) => Escape(text, keepLineBreaks: false);

    /// <summary>
    /// With <paramref name="keepLineBreaks"/>, a line feed stays and the next line is indented, so our own
    /// multi-line text (an exception's trace) reads as before and no line of it can pass for a line of its own.
    /// </summary>
    public static string Escape(string? text, bool keepLineBreaks)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var first = FirstUnsafe(text);
        if (first < 0)
        {
            return text;
        }

        var escaped = new StringBuilder(text.Length + 16);
        escaped.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
            }
            else if (keepLineBreaks && c == '\n')
            {
                escaped.Append(c).Append(CONTINUATION);
            }
            else if (IsUnsafe(c))
            {
                escaped.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else
            {
                escaped.Append(c);
            }
        }

        return escaped.ToString();
    }

    /// <summary>True when the text holds nothing <see cref="Escape"/> would change.</summary>
    public static bool IsClean(string? text) => text is null || FirstUnsafe(text) < 0;

    private static int FirstUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (IsUnsafe(c))
            {
                return i;
            }
        }

        return -1;
    }

    // C0 and C1 controls with DEL; the marks LRM, RLM and ALM; line and paragraph separators; embeddings
    // and overrides U+202A–U+202E; isolates U+2066–U+2069; a surrogate without its pair.
    private static bool IsUnsafe(char c) =>
        char.IsControl(c)
        || c is '\u200E' or '\u200F' or '\u061C' or '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069'
        || char.IsSurrogate(c);
}
