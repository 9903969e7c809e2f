using System.Security.Cryptography;
using System.Text;

namespace KickDuel.Game.StakeClient;

/// <summary>
/// The proof key of the deep-link login: a fresh secret verifier for each login, and the challenge
/// the login page receives (base64url of its SHA-256). Only the window that holds the verifier can
/// exchange the code the page hands back, so a code caught on the way is of no use to anyone else.
/// </summary>
public static class Pkce
{
    public const string METHOD = "S256";

    /// <summary>32 random bytes give a 43-character verifier, the shortest allowed.</summary>
    public const int VERIFIER_BYTES = 32;

    public static string NewVerifier() => Base64Url(RandomNumberGenerator.GetBytes(VERIFIER_BYTES));

    public static string Challenge(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
