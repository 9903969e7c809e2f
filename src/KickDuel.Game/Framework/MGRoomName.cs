using System.Security.Cryptography;
using System.Text;

namespace KickDuel.Game.Framework;

/// <summary>
/// The name of a player's own room: a readable part from the owner's name and a random suffix from the
/// system's cryptographic source. Nobody can make the room before its owner does, as the name cannot be
/// guessed; the readable part only helps a person reading the room server's log.
/// </summary>
public static class MGRoomName
{
    public const int SUFFIX_BYTES = 16;
    public const int MAX_OWNER_CHARS = 24;
    public const string NO_OWNER = "room";

    /// <summary>32 hex digits of fresh randomness: 128 bits, a new draw on every call.</summary>
    public static string RandomSuffix() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(SUFFIX_BYTES));

    /// <summary>
    /// "owner-suffix", where the owner part keeps only ASCII letters, digits, '-' and '_' (at most 24), so the
    /// name always fits the room service's limit and carries nothing a log line or a screen could misread.
    /// </summary>
    public static string ForOwner(string? owner, string suffix)
    {
        var readable = new StringBuilder(MAX_OWNER_CHARS);
        foreach (var c in owner ?? string.Empty)
        {
            if (readable.Length == MAX_OWNER_CHARS)
            {
                break;
            }

            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_')
            {
                readable.Append(c);
            }
        }

        return (readable.Length > 0 ? readable.ToString() : NO_OWNER) + "-" + suffix;
    }
}
