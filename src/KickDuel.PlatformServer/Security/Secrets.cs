using System.Security.Cryptography;
using System.Text;

namespace KickDuel.PlatformServer.Security;

/// <summary>Random ids, tokens and codes, and the hashes under which tokens and codes are stored.</summary>
internal static class Secrets
{
    /// <summary>24 lowercase hex digits: no "_", so a nickname "name_id" splits back at its last "_".</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));

    /// <summary>32 random bytes in base64url: only [A-Za-z0-9_-], no "=".</summary>
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static byte[] HashToken(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>The PKCE S256 challenge of a verifier: base64url(SHA-256(verifier)).</summary>
    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
