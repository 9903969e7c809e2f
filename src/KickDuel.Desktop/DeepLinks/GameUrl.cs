using KickDuel.Game.Boot;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.DeepLinks;

/// <summary>The game's own deep-link address, by which the login page hands control back to the game.</summary>
internal static class GameUrl
{
    public const string Scheme = GameBoot.NAME;

    public const string Prefix = Scheme + "://" + GameBoot.NAME;

    /// <summary>The hidden launch entry registered for the scheme (the menu entry is a separate, visible one).</summary>
    public const string DesktopEntry = GameBoot.NAME + "-links.desktop";

    /// <summary>The links the game makes are short; anything longer is not one of them.</summary>
    public const int MaxLength = 2048;

    /// <summary>True for a link the running game may be handed: the game's prefix, bounded, no spaces or control characters.</summary>
    public static bool IsValid(string? link) =>
        link is not null
        && link.Length <= MaxLength
        && link.StartsWith(Prefix, StringComparison.Ordinal)
        && !link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c));

    /// <summary>An argument meant as a link (it names the scheme), whether or not it is a valid one.</summary>
    public static bool NamesScheme(string argument) =>
        argument.StartsWith(Scheme + ":", StringComparison.OrdinalIgnoreCase);
}
