using KickDuel.Engine.Hosting;
using KickDuel.Engine.Services;

namespace KickDuel.Desktop.Services;

/// <summary>
/// Whether an app is installed: the desktop has a launch entry ("id.desktop") for it in one of the
/// applications folders. A failed lookup counts as not installed.
/// </summary>
internal sealed class LaunchEntries
{
    private readonly IReadOnlyList<string> _folders;

    public LaunchEntries(IEnumerable<string> applicationFolders)
    {
        _folders = [.. applicationFolders];
    }

    /// <summary>The user's and the system's applications folders of the freedesktop rules.</summary>
    public static LaunchEntries ForUser() =>
        new(XdgFolders.DataDirs().Prepend(XdgFolders.DataHome()).Select(root => Path.Combine(root, "applications")));

    public bool Exists(string appId)
    {
        // The id becomes part of a path, so it must be a plain name.
        if (!DataFolder.IsValidName(appId))
        {
            Log.Warning(nameof(LaunchEntries), "refused an app id that is not a plain name");
            return false;
        }

        try
        {
            return _folders.Any(folder => File.Exists(Path.Combine(folder, appId + ".desktop")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(nameof(LaunchEntries), $"exception {e.Message}");
            return false;
        }
    }
}
