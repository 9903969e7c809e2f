using System.Security.Cryptography;
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Platform;

/// <summary>
/// The secret with which the room server asks the platform server whose access token a player holds.
/// Set by KICKDUEL_ROOM_AUTH_SECRET (for standalone servers, which take the same variable), else made
/// once and kept in an owner-only file of the data folder, so every window of this user agrees on it.
/// It is never an option: a command line is visible to every user of the machine.
/// </summary>
internal static class RoomAuthSecret
{
    public const string Variable = "KICKDUEL_ROOM_AUTH_SECRET";
    public const string FileName = "room-auth.secret";

    /// <summary>Shorter secrets are guessable; a configured one must be at least this long.</summary>
    public const int MinLength = 16;

    /// <summary>True when the environment names the secret (a standalone platform server's).</summary>
    public static bool IsConfigured(IReadOnlyDictionary<string, string> environment) =>
        environment.TryGetValue(Variable, out var configured) && !string.IsNullOrWhiteSpace(configured);

    public static string Resolve(IReadOnlyDictionary<string, string> environment, DataFolder data)
    {
        if (environment.TryGetValue(Variable, out var configured) && !string.IsNullOrWhiteSpace(configured))
        {
            var value = configured.Trim();
            return value.Length >= MinLength
                ? value
                : throw new CommandLine.OptionsException($"{Variable} must be at least {MinLength} characters long");
        }

        var stored = data.ReadText(FileName)?.Trim();
        if (stored is { Length: >= MinLength })
        {
            return stored;
        }

        var made = Base64Url(RandomNumberGenerator.GetBytes(32));
        if (!data.WriteText(FileName, made))
        {
            // Works for this window's own servers; a window that starts later makes its own and uses ours.
            Log.Warning(nameof(RoomAuthSecret), "the room sign-in secret could not be kept; this window's servers use one of their own");
        }

        return made;
    }

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
