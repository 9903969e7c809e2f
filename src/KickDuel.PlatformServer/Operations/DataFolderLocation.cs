namespace KickDuel.PlatformServer.Operations;

/// <summary>
/// Where the standalone server keeps its database by default: the game's data folder
/// ($XDG_DATA_HOME/kickduel, else ~/.local/share/kickduel), so the window and the standalone server meet
/// on one file. Older builds used ".../KickDuel"; a database found only there is kept in use.
/// </summary>
internal static class DataFolderLocation
{
    public const string FolderName = "kickduel";

    public const string OldFolderName = "KickDuel";

    public const string DatabaseFile = "platform.db";

    /// <summary>The default database and, when it is the one of the old folder name, a line saying so.</summary>
    public static (string Path, string? Note) DefaultDatabase(Func<string, string?> environment)
    {
        var home = DataHome(environment);
        var path = Path.Combine(home, FolderName, DatabaseFile);
        var old = Path.Combine(home, OldFolderName, DatabaseFile);
        // On a file system that ignores case both names are one folder.
        if (File.Exists(path) || !File.Exists(old) || string.Equals(Path.GetFullPath(path), Path.GetFullPath(old), StringComparison.Ordinal))
        {
            return (path, null);
        }

        return (old, $"using the database {old} of the old folder name; move it to {path} to follow the game's data folder");
    }

    /// <summary>The user's data root by the freedesktop rules (a relative XDG_DATA_HOME is ignored), or the local application data folder on Windows.</summary>
    public static string DataHome(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        }

        var root = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(root) && Path.IsPathRooted(root))
        {
            return root;
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share");
    }
}
