namespace KickDuel.RoomServer;

public static partial class ServerCommandLine
{
    /// <summary>
    /// The token check for a platform URL and secret (from the file, else the environment); none without a URL.
    /// False, with the reason written, when the settings are incomplete or unreadable.
    /// </summary>
    public static bool TryMakeVerifier(string? platformUrl, string? secretFile, string? secretFromEnvironment, TextWriter errors, out PlatformAuthVerifier? verifier) =>
        TryMakePlatformAccess(platformUrl, secretFile, secretFromEnvironment, errors, null, out verifier, out _, out _);

    /// <summary>
    /// What the room server needs of the platform server, for a platform URL and secret (from the file, else
    /// the environment): the token check, the referees' sink and the secret that signs the rooms' pair tickets;
    /// none without a URL. False, with the reason written as one error line, when the settings are incomplete or unreadable.
    /// </summary>
    public static bool TryMakePlatformAccess(
        string? platformUrl, string? secretFile, string? secretFromEnvironment, TextWriter errors, Action<string>? log,
        out PlatformAuthVerifier? verifier, out PlatformRefereeSink? sink, out string? pairingSecret)
    {
        verifier = null;
        sink = null;
        pairingSecret = null;
        if (platformUrl is null)
        {
            if (secretFile is not null)
            {
                errors.WriteLine("error: --auth-secret-file: needs --platform-url");
                return false;
            }

            return true;
        }

        if (!Uri.TryCreate(platformUrl, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            errors.WriteLine($"error: --platform-url: \"{platformUrl}\" is not an http(s) address");
            return false;
        }

        string? secret;
        try
        {
            secret = secretFile is not null ? File.ReadLines(secretFile).FirstOrDefault()?.Trim() : secretFromEnvironment?.Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: --auth-secret-file: Cannot read the secret file: {ex.Message}");
            return false;
        }

        if (string.IsNullOrEmpty(secret))
        {
            errors.WriteLine($"error: --platform-url: needs the shared secret: --auth-secret-file PATH or env {SecretVariable}");
            return false;
        }

        verifier = new PlatformAuthVerifier(uri, secret);
        sink = new PlatformRefereeSink(uri, secret, new PlatformRefereeSinkOptions { Log = log });
        pairingSecret = secret;
        return true;
    }
}
