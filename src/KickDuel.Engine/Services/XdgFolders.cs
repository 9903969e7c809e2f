namespace KickDuel.Engine.Services;

/// <summary>The per-user folders of the freedesktop base-directory rules, with the game's own subfolder.</summary>
public static class XdgFolders
{
    public const string AppFolder = "kickduel";

    public static string Config => Path.Combine(Resolve("XDG_CONFIG_HOME", ".config"), AppFolder);

    public static string Data => Path.Combine(DataHome, AppFolder);

    /// <summary>The user's data root, without the game's subfolder.</summary>
    public static string DataHome => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>The system's data roots, most important first.</summary>
    public static IReadOnlyList<string> DataDirs
    {
        get
        {
            var dirs = (Environment.GetEnvironmentVariable("XDG_DATA_DIRS") ?? string.Empty)
                .Split(':', StringSplitOptions.RemoveEmptyEntries)
                .Where(Path.IsPathRooted)
                .ToList();
            return dirs.Count > 0 ? dirs : ["/usr/local/share", "/usr/share"];
        }
    }

    private static string Resolve(string variable, string homeRelative)
    {
        // Relative values are invalid under the rules and are ignored.
        var root = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(root) || !Path.IsPathRooted(root)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative)
            : root;
    }
}
