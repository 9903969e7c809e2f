using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KickDuel.PlatformServer.Security;

/// <summary>
/// The room server's word that two verified accounts took the two seats of one staked room:
/// base64url(payload JSON) "." base64url(HMAC-SHA256), keyed with a key derived from the servers' shared
/// secret (so the MAC key is never the header value itself). The payload names the format version "v",
/// the room "room", the game version "game", the seats' user ids "p1" and "p2", the issue time "iat"
/// (Unix ms) and a random "nonce" that makes each ticket good for one match.
/// </summary>
internal sealed record PairTicket(string RoomName, string GameVersion, string Player1, string Player2, long IssuedAtMs, string Nonce)
{
    public const int FormatVersion = 1;

    /// <summary>Longer than any the room server issues (its property texts stop at 1 KB).</summary>
    public const int MaxLength = 1024;

    private const string KeyLabel = "KickDuel pair ticket v1";

    public bool Pairs(string a, string b) => (a == Player1 && b == Player2) || (a == Player2 && b == Player1);

    /// <summary>The ticket when its MAC is the secret's and its payload is whole; null for anything else.</summary>
    public static PairTicket? Read(string text, string secret)
    {
        var dot = text.IndexOf('.');
        if (text.Length > MaxLength || dot <= 0 || dot != text.LastIndexOf('.'))
        {
            return null;
        }

        var payload = FromBase64Url(text.AsSpan(0, dot));
        var mac = FromBase64Url(text.AsSpan(dot + 1));
        if (payload is null || mac is null || !CryptographicOperations.FixedTimeEquals(mac, Mac(secret, payload)))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("v", out var v) || !v.TryGetInt32(out var version) || version != FormatVersion)
            {
                return null;
            }

            return Text(root, "room") is { } room && Text(root, "game") is { } game && Text(root, "p1") is { } p1 && Text(root, "p2") is { } p2
                && Text(root, "nonce") is { Length: >= 16 } nonce && root.TryGetProperty("iat", out var iat) && iat.TryGetInt64(out var issued)
                ? new PairTicket(room, game, p1, p2, issued, nonce)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static byte[] Mac(string secret, byte[] payload)
    {
        var key = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(KeyLabel));
        return HMACSHA256.HashData(key, payload);
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } s ? s : null;

    private static byte[]? FromBase64Url(ReadOnlySpan<char> text)
    {
        var padded = new StringBuilder(text.Length + 3);
        foreach (var c in text)
        {
            padded.Append(c switch
            {
                '-' => '+',
                '_' => '/',
                '+' or '/' or '=' => '!', // only the url-safe alphabet, unpadded
                _ => c,
            });
        }

        while (padded.Length % 4 != 0)
        {
            padded.Append('=');
        }

        var bytes = new byte[padded.Length / 4 * 3];
        return Convert.TryFromBase64String(padded.ToString(), bytes, out var n) ? bytes[..n] : null;
    }
}
