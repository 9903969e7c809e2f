using System.Security.Cryptography;

namespace KickDuel.Net.Protocol;

/// <summary>
/// The join code of a private room: six characters of an alphabet without 0/O and 1/I, which read alike
/// aloud and on screen. 32^6 (about 10^9) codes; the server draws them and refuses accounts that guess.
/// </summary>
public static class RoomCode
{
    public const string Alphabet = "23456789ABCDEFGHJKLMNPQRSTUVWXYZ";
    public const int Length = 6;

    /// <summary>A fresh code from the system's cryptographic source.</summary>
    public static string Draw()
    {
        Span<char> code = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        }

        return new string(code);
    }

    /// <summary>
    /// The code as typed, in its one form: spaces and dashes dropped, upper case; null when what is left is not
    /// a code (wrong length or a character outside the alphabet).
    /// </summary>
    public static string? Normalize(string? typed)
    {
        if (typed is null || typed.Length > 64)
        {
            return null;
        }

        Span<char> code = stackalloc char[Length];
        var n = 0;
        foreach (var c in typed)
        {
            if (char.IsWhiteSpace(c) || c == '-')
            {
                continue;
            }

            var upper = char.ToUpperInvariant(c);
            if (n == Length || !Alphabet.Contains(upper, StringComparison.Ordinal))
            {
                return null;
            }

            code[n++] = upper;
        }

        return n == Length ? new string(code) : null;
    }
}
