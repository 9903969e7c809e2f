using System.Text.RegularExpressions;

namespace KickDuel.Engine.Hosting;

/// <summary>
/// The game a device runs, as the machine knows it: <see cref="Name"/> names its config and data folders,
/// its keyring entries and the label of its device id; <see cref="Scheme"/> is the scheme of the links that
/// open it. The host that makes the device gives it: the engine has no game of its own.
/// </summary>
public sealed partial class GameIdentity
{
    /// <param name="name">A plain lower-case name (it becomes a folder name): letters, digits, ".", "_", "-".</param>
    /// <param name="scheme">The link scheme; null uses the name.</param>
    public GameIdentity(string name, string? scheme = null)
    {
        scheme ??= name;
        if (name is null || !NamePattern().IsMatch(name) || name.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException("a game name is a plain lower-case name: letters, digits, '.', '_', '-'", nameof(name));
        }

        if (!SchemePattern().IsMatch(scheme))
        {
            throw new ArgumentException("a link scheme is a letter, then letters, digits, '+', '-' or '.'", nameof(scheme));
        }

        Name = name;
        Scheme = scheme;
    }

    /// <summary>What a headless device runs when its host names no game (engine tests, benchmarks).</summary>
    public static GameIdentity Unnamed { get; } = new("unnamed");

    public string Name { get; }

    public string Scheme { get; }

    public override string ToString() => Name;

    [GeneratedRegex("^[a-z0-9][a-z0-9._-]{0,63}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[a-z][a-z0-9+.-]{0,31}$")]
    private static partial Regex SchemePattern();
}
