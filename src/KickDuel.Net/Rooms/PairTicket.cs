using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace KickDuel.Net.Rooms;

/// <summary>
/// The room server's word to the platform that two verified accounts took the two seats of one staked room,
/// published as the room property "!pair". Text: base64url(payload JSON) "." base64url(HMAC-SHA256 of the
/// payload), keyed with a key derived from the servers' shared secret (so the MAC key is not the header value
/// itself). Payload: "v" (format), "room", "game" (game version), "p1" and "p2" (the verified user ids in seat
/// order), "iat" (issued, Unix ms) and "nonce" (random: one ticket registers one match).
/// </summary>
public sealed record PairTicket(string RoomName, string GameVersion, string UserId1, string UserId2, long IssuedAtMs, string Nonce)
{
    public const int FormatVersion = 1;

    private const string KeyLabel = "KickDuel pair ticket v1";

    /// <summary>A ticket for the two seats, issued now, with a fresh random nonce.</summary>
    public static PairTicket Issue(string roomName, string gameVersion, string userId1, string userId2, TimeProvider time) =>
        new(roomName, gameVersion, userId1, userId2, time.GetUtcNow().ToUnixTimeMilliseconds(), Base64Url(RandomNumberGenerator.GetBytes(16)));

    /// <summary>The ticket's text, signed with <paramref name="secret"/>.</summary>
    public string Seal(string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("v", FormatVersion);
            json.WriteString("room", RoomName);
            json.WriteString("game", GameVersion);
            json.WriteString("p1", UserId1);
            json.WriteString("p2", UserId2);
            json.WriteNumber("iat", IssuedAtMs);
            json.WriteString("nonce", Nonce);
            json.WriteEndObject();
        }

        var payload = buffer.ToArray();
        return Base64Url(payload) + "." + Base64Url(Mac(secret, payload));
    }

    /// <summary>The ticket of a text signed with <paramref name="secret"/>; null for any other text.</summary>
    public static PairTicket? Open(string text, string secret)
    {
        var dot = text.IndexOf('.');
        if (dot <= 0 || dot != text.LastIndexOf('.'))
        {
            return null;
        }

        try
        {
            var payload = FromBase64Url(text[..dot]);
            if (!CryptographicOperations.FixedTimeEquals(FromBase64Url(text[(dot + 1)..]), Mac(secret, payload)))
            {
                return null;
            }

            using var doc = JsonDocument.Parse(payload);
            var root = doc.RootElement;
            return root.GetProperty("v").GetInt32() != FormatVersion ? null : new PairTicket(
                root.GetProperty("room").GetString()!,
                root.GetProperty("game").GetString()!,
                root.GetProperty("p1").GetString()!,
                root.GetProperty("p2").GetString()!,
                root.GetProperty("iat").GetInt64(),
                root.GetProperty("nonce").GetString()!);
        }
        catch (Exception ex) when (ex is FormatException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null;
        }
    }

    private static byte[] Mac(string secret, byte[] payload)
    {
        var key = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.UTF8.GetBytes(KeyLabel));
        return HMACSHA256.HashData(key, payload);
    }

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[] FromBase64Url(string text)
    {
        var b64 = text.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b64.PadRight(b64.Length + ((4 - (b64.Length % 4)) % 4), '='));
    }
}
