namespace KickDuel.Engine.Services;

/// <summary>The per-user folders of the freedesktop base-directory rules, with the game's own subfolder.</summary>
public static class XdgFolders
{
    public const string AppFolder = "kickduel";

    public static string Config => Resolve("XDG_CONFIG_HOME", ".config");

    public static string Data => Resolve("XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static string Resolve(string variable, string homeRelative)
    {
        // Relative values are invalid under the rules and are ignored.
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        }

        return Path.Combine(root, AppFolder);
    }
}
