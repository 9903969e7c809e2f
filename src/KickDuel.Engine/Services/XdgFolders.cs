using KickDuel.Engine.Hosting;

namespace KickDuel.Engine.Services;

/// <summary>
/// The per-user folders of the freedesktop base-directory rules, with the game's own subfolder. The
/// environment is the process's unless one is given (tests).
/// </summary>
public static class XdgFolders
{
    /// <summary>$XDG_CONFIG_HOME/NAME, else ~/.config/NAME.</summary>
    public static string Config(GameIdentity game, Func<string, string?>? environment = null) =>
        Path.Combine(Resolve("XDG_CONFIG_HOME", ".config", environment), game.Name);

    /// <summary>$XDG_DATA_HOME/NAME, else ~/.local/share/NAME.</summary>
    public static string Data(GameIdentity game, Func<string, string?>? environment = null) =>
        Path.Combine(DataHome(environment), game.Name);

    /// <summary>The user's config root, without the game's subfolder.</summary>
    public static string ConfigHome(Func<string, string?>? environment = null) =>
        Resolve("XDG_CONFIG_HOME", ".config", environment);

    /// <summary>The user's data root, without the game's subfolder.</summary>
    public static string DataHome(Func<string, string?>? environment = null) =>
        Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"), environment);

    /// <summary>The system's data roots, most important first.</summary>
    public static IReadOnlyList<string> DataDirs(Func<string, string?>? environment = null)
    {
        var dirs = (Read(environment, "XDG_DATA_DIRS") ?? string.Empty)
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(Path.IsPathRooted)
            .ToList();
        return dirs.Count > 0 ? dirs : ["/usr/local/share", "/usr/share"];
    }

    private static string Resolve(string variable, string homeRelative, Func<string, string?>? environment)
    {
        // Relative values are invalid under the rules and are ignored.
        var root = Read(environment, variable);
        return string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)
            ? Path.Combine(Home(environment), homeRelative)
            : root;
    }

    /// <summary>
    /// HOME as set, whether or not it exists yet (the folders are made on first use); else the user's
    /// profile. Never a relative path: that would put the user's files in the working directory.
    /// </summary>
    private static string Home(Func<string, string?>? environment)
    {
        var home = Read(environment, "HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        }

        return Path.IsPathRooted(home) ? home : Path.GetTempPath();
    }

    private static string? Read(Func<string, string?>? environment, string variable) =>
        (environment ?? Environment.GetEnvironmentVariable)(variable);
}
