using System.Text;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Desktop.Services;
using KickDuel.Desktop.Window;
using KickDuel.Engine.Services;
using KickDuel.Game.Boot;

namespace KickDuel.Desktop.Install;

/// <summary>
/// <c>--install</c> and <c>--uninstall</c>: the game in the user's application menu (a launch entry
/// and its icon under the user's data folder), plus the hidden entry that opens the game's links
/// (<see cref="SchemeRegistration"/>). Nothing outside the user's data folder is touched.
/// </summary>
internal sealed class AppInstallation
{
    public const string MenuEntryFile = GameBoot.NAME + ".desktop";

    public const string IconFile = GameBoot.NAME + ".png";

    private readonly string _dataHome;
    private readonly string _configHome;

    /// <param name="dataHome">The user's data root ($XDG_DATA_HOME, else ~/.local/share).</param>
    /// <param name="configHome">The user's config root ($XDG_CONFIG_HOME, else ~/.config), where xdg-mime keeps the link's default.</param>
    public AppInstallation(string dataHome, string configHome)
    {
        _dataHome = dataHome;
        _configHome = configHome;
    }

    public static AppInstallation ForUser() => new(XdgFolders.DataHome(), XdgFolders.ConfigHome());

    public string ApplicationsFolder => Path.Combine(_dataHome, "applications");

    public string MenuEntryPath => Path.Combine(ApplicationsFolder, MenuEntryFile);

    public string LinkEntryPath => Path.Combine(ApplicationsFolder, GameUrl.DesktopEntry);

    public string IconPath => Path.Combine(_dataHome, "icons", "hicolor", $"{WindowIcon.FileSize}x{WindowIcon.FileSize}", "apps", IconFile);

    /// <summary>Every file the install writes, so the uninstall removes exactly these.</summary>
    public IReadOnlyList<string> Files => [MenuEntryPath, LinkEntryPath, IconPath];

    /// <summary>The lists xdg-mime may have put the link's default into: the usual one, and the one it uses under KDE.</summary>
    public IReadOnlyList<string> DefaultLists => [Path.Combine(_configHome, "mimeapps.list"), Path.Combine(ApplicationsFolder, "mimeapps.list")];

    /// <summary>The menu entry's text for a program started by <paramref name="command"/>, showing the icon at <paramref name="iconPath"/>.</summary>
    public static string MenuEntry(IReadOnlyList<string> command, string iconPath)
    {
        var text = new StringBuilder();
        text.Append("[Desktop Entry]\n");
        text.Append("Type=Application\n");
        text.Append("Version=1.5\n");
        text.Append("Name=KickDuel\n");
        text.Append("GenericName=Penalty shoot-out\n");
        text.Append("Comment=A two-player penalty shoot-out\n");
        text.Append("Exec=").Append(string.Join(' ', command.Select(SchemeRegistration.QuoteArgument))).Append('\n');
        text.Append("Icon=").Append(EscapeString(iconPath)).Append('\n');
        text.Append("Terminal=false\n");
        text.Append("Categories=Game;SportsGame;\n");
        text.Append("Keywords=football;soccer;penalty;duel;\n");

        // The window's class is its title, so docks put the running window under this entry.
        text.Append("StartupWMClass=").Append(GameWindow.Title).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// A value of a launch entry's string key: a backslash doubles (the file's only escape a path can
    /// need); control characters have no place in a path the desktop should read back, so they are refused.
    /// </summary>
    public static string EscapeString(string value)
    {
        if (value.Any(char.IsControl))
        {
            throw new ArgumentException("a value with control characters cannot go into a launch entry", nameof(value));
        }

        return value.Replace("\\", "\\\\", StringComparison.Ordinal);
    }

    /// <summary>Writes the icon, the menu entry and the link entry, and makes the game the app for its links; 0 when all worked.</summary>
    public int Install(TextWriter output, TextWriter error, SchemeHandlers? handlers = null)
    {
        IReadOnlyList<string> command;
        try
        {
            command = ProgramPath.Command();
            UserFile.Write(IconPath, ".tmp.png", temp =>
            {
                if (!WindowIcon.Save(temp))
                {
                    throw new IOException($"the icon could not be saved as {IconPath}");
                }
            });
            output.WriteLine($"wrote {IconPath}");
            UserFile.WriteText(MenuEntryPath, MenuEntry(command, IconPath));
            output.WriteLine($"wrote {MenuEntryPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            error.WriteLine($"error: cannot install KickDuel into {_dataHome}: {e.Message}");
            return ExitCodes.Failure;
        }

        return SchemeRegistration.Register(LinkEntryPath, command, output, error, handlers ?? new SchemeHandlers());
    }

    /// <summary>Removes what <see cref="Install"/> wrote, and the link's default where it names the link entry; 0 also when nothing was there.</summary>
    public int Uninstall(TextWriter output, TextWriter error)
    {
        var code = ExitCodes.Ok;
        var removed = 0;
        foreach (var file in Files)
        {
            try
            {
                if (File.Exists(file))
                {
                    File.Delete(file);
                    output.WriteLine($"removed {file}");
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"error: cannot remove {file}: {e.Message}");
                code = ExitCodes.Failure;
            }
        }

        foreach (var list in DefaultLists)
        {
            try
            {
                if (MimeDefaults.Forget(list, SchemeHandlers.MimeType(GameUrl.Scheme), GameUrl.DesktopEntry))
                {
                    output.WriteLine($"removed the {GameUrl.Scheme}: link default from {list}");
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"error: cannot update {list}: {e.Message}");
                code = ExitCodes.Failure;
            }
        }

        if (removed == 0 && code == ExitCodes.Ok)
        {
            output.WriteLine($"KickDuel was not installed in {_dataHome}: nothing to remove");
        }

        return code;
    }
}
