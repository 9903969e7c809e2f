using KickDuel.Desktop.Services;

namespace KickDuel.Desktop.Install;

/// <summary>
/// The "type=entry" lines xdg-mime adds to a mimeapps.list. Taking one out leaves every other line as
/// it was, and a default the user pointed at another app is not ours to remove.
/// </summary>
internal static class MimeDefaults
{
    public const string Section = "[Default Applications]";

    /// <summary>Removes <paramref name="mimeType"/>'s default from the file when it is <paramref name="entry"/>; true when it did.</summary>
    public static bool Forget(string file, string mimeType, string entry)
    {
        if (!File.Exists(file))
        {
            return false;
        }

        var kept = new List<string>();
        var inDefaults = false;
        var removed = false;
        foreach (var line in File.ReadAllText(file).Split('\n'))
        {
            var bare = line.TrimEnd('\r', ' ', '\t');
            if (bare.StartsWith('['))
            {
                inDefaults = bare == Section;
            }
            else if (inDefaults && (bare == $"{mimeType}={entry}" || bare == $"{mimeType}={entry};"))
            {
                removed = true;
                continue;
            }

            kept.Add(line);
        }

        if (removed)
        {
            UserFile.WriteText(file, string.Join('\n', kept));
        }

        return removed;
    }
}
