/*
 * Tests how the game installs itself on a Linux desktop: the text of its menu entry, the files
 * written and removed, the exit codes and messages, and the default app for kickduel links. Most
 * tests call AppInstallation or MimeDefaults directly; one runs the program with --install and
 * --uninstall and asks xdg-mime what the desktop sees. Entries are parsed by LaunchEntryReader
 * before they are compared, so quoting is judged by what reads back. Tests that write files do so
 * in a TempDir of their own, so they do not depend on each other's order.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Desktop.Install;
using KickDuel.Desktop.Services;
using KickDuel.Desktop.Tests.Backend;
using KickDuel.Desktop.Tests.Program;
using KickDuel.Desktop.Tests.Services;

namespace KickDuel.Desktop.Tests.Install;

/// <summary>
/// The attribute speaks to the platform analyzer only and does not skip the tests at run time. They
/// need Unix paths and tools such as /bin/true.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class AppInstallationTests
{
    /// <summary>
    /// /bin/true ignores its arguments and exits with 0, so setting up the links succeeds without
    /// changing the desktop settings of the user who runs the tests.
    /// </summary>
    private static readonly SchemeHandlers Agreeing = new("/bin/true");

    /// <summary>
    /// The paths hold characters that mean something in an Exec line: space, quote, backslash,
    /// backtick, dollar and percent. A literal 100% has to be written as 100%%, because a single
    /// percent starts a field code such as %u.
    /// </summary>
    [Theory]
    [InlineData("/opt/kickduel/KickDuel", "/home/p/.local/share/icons/kickduel.png")]
    [InlineData("/home/Ann Lee/Kick Duel/KickDuel", "/home/Ann Lee/.local/share/icons/kickduel.png")]
    [InlineData("/srv/100%/$HOME/`id`/\"q\"/KickDuel", "/srv/100%/$HOME/icons/kickduel.png")]
    [InlineData("/a\\b\\c/KickDuel", "/a\\b\\c/icons/kickduel.png")]
    public void The_menu_entry_reads_back_as_the_programs_path_and_the_icons_path_whatever_they_hold(string program, string icon)
    {
        var keys = LaunchEntryReader.Keys(AppInstallation.MenuEntry([program], icon));

        // One argument must come back. Without quoting, /home/Ann Lee/Kick Duel/KickDuel would
        // split at its spaces into three.
        Assert.Equal([program], LaunchEntryReader.ExecArguments(keys["Exec"]));
        Assert.Equal(icon, keys["Icon"]);
        Assert.Equal("KickDuel", keys["Name"]);
        Assert.Equal("Application", keys["Type"]);
        Assert.Contains("Game;", keys["Categories"], StringComparison.Ordinal);
        Assert.False(keys.ContainsKey("NoDisplay"), "the menu entry must be visible");
        Assert.False(keys.ContainsKey("MimeType"), "links belong to the hidden entry");
    }

    [Fact]
    public void A_program_run_by_the_runtime_is_started_as_runtime_and_assembly()
    {
        var keys = LaunchEntryReader.Keys(AppInstallation.MenuEntry(["/usr/lib/dotnet/dotnet", "/home/p/Kick Duel/KickDuel.dll"], "/i.png"));
        // The runtime and the assembly must stay two arguments, although the second has a space in
        // it; quoting the whole command as one would name a program that does not exist.
        Assert.Equal(["/usr/lib/dotnet/dotnet", "/home/p/Kick Duel/KickDuel.dll"], LaunchEntryReader.ExecArguments(keys["Exec"]));
    }

    /// <summary>
    /// An entry holds one key per line, so a line break in the icon's path would end the value and
    /// start a line of its own. MenuEntry throws before it returns any text, so there is nothing to
    /// write.
    /// </summary>
    [Theory]
    [InlineData("/home/p\n/icon.png")]
    [InlineData("/home/p\t/icon.png")]
    public void A_path_with_control_characters_is_refused_not_written(string icon) =>
        Assert.Throws<ArgumentException>(() => AppInstallation.MenuEntry(["/opt/KickDuel"], icon));

    [Fact]
    public void Install_writes_the_icon_the_menu_entry_and_the_link_entry_and_twice_is_the_same_as_once()
    {
        using var home = new TempDir();
        // Puts a space and a %u into the icon's path. The Icon value must keep both as they are,
        // since field codes belong to Exec.
        var data = home["share with space %u"];
        var install = new AppInstallation(data, home["config"]);

        Assert.Equal(ExitCodes.Ok, install.Install(TextWriter.Null, TextWriter.Null, Agreeing));
        var first = Snapshot(data);
        Assert.Equal(ExitCodes.Ok, install.Install(TextWriter.Null, TextWriter.Null, Agreeing));

        // Only the three files, no temp files left behind, byte for byte the same the second time.
        Assert.Equal(first, Snapshot(data));
        // Both sides are sorted the same way because the order in which files are listed is not
        // fixed. An extra file, such as a leftover temp file, makes the lists differ.
        Assert.Equal(
            new[] { install.MenuEntryPath, install.LinkEntryPath, install.IconPath }.Order(StringComparer.Ordinal),
            first.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(Path.Combine(data, "applications", "kickduel.desktop"), install.MenuEntryPath);
        Assert.Equal(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "kickduel.png"), install.IconPath);

        var menu = LaunchEntryReader.Keys(File.ReadAllText(install.MenuEntryPath));
        Assert.Equal(install.IconPath, menu["Icon"]);
        Assert.Equal(ProgramPath.Command(), LaunchEntryReader.ExecArguments(menu["Exec"]));

        var link = LaunchEntryReader.Keys(File.ReadAllText(install.LinkEntryPath));
        Assert.Equal("true", link["NoDisplay"]);
        Assert.Equal("x-scheme-handler/kickduel;", link["MimeType"]);
        // The desktop puts the clicked link in place of %u, so it has to be an argument of its own
        // after the command. The menu entry above has none.
        Assert.Equal([.. ProgramPath.Command(), "%u"], LaunchEntryReader.ExecArguments(link["Exec"]));

        using var icon = new Screenshot(install.IconPath);
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // Alpha 0 in the corner shows that the picture has a transparent background, and the
        // colour count rules out a plain fill.
        Assert.Equal(0, icon[0, 0].A);
        Assert.True(icon.DistinctColours() > 20, "the icon file is not the painted picture");
    }

    [Fact]
    public void Uninstall_removes_exactly_what_install_wrote_and_then_has_nothing_to_do()
    {
        using var home = new TempDir();
        var install = new AppInstallation(home.Path, home["config"]);
        // Another game's entry in the same folder shows that Uninstall goes by its own file names
        // and does not clear the folder.
        var other = Path.Combine(install.ApplicationsFolder, "other-game.desktop");
        Directory.CreateDirectory(install.ApplicationsFolder);
        File.WriteAllText(other, "[Desktop Entry]\n");
        Assert.Equal(ExitCodes.Ok, install.Install(TextWriter.Null, TextWriter.Null, Agreeing));

        var output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, install.Uninstall(output, TextWriter.Null));

        Assert.All(install.Files, f => Assert.False(File.Exists(f), f));
        Assert.True(File.Exists(other), "the uninstall removed another app's entry");
        // One "removed" line is expected for each of the three files: menu entry, link entry and
        // icon.
        Assert.Equal(3, output.ToString().Split('\n').Count(l => l.StartsWith("removed ", StringComparison.Ordinal)));

        // A new writer, so the text of the first uninstall cannot satisfy the check. Having
        // nothing to remove still counts as success.
        output = new StringWriter();
        Assert.Equal(ExitCodes.Ok, install.Uninstall(output, TextWriter.Null));
        Assert.Contains("nothing to remove", output.ToString());
    }

    [Fact]
    public void A_failure_is_reported_with_exit_1_and_what_could_be_written_stays()
    {
        using var home = new TempDir();

        // The desktop tool refuses: the menu entry is there, the links are not set up.
        var refused = new AppInstallation(home["a"], home["config"]);
        var error = new StringWriter();
        // /bin/false exits with 1, so setting up the links fails. Install reports the failure but
        // does not take back the menu entry, which works without the links.
        Assert.Equal(ExitCodes.Failure, refused.Install(TextWriter.Null, error, new SchemeHandlers("/bin/false")));
        Assert.True(File.Exists(refused.MenuEntryPath));
        Assert.Contains("could not make kickduel-links.desktop the app for kickduel: links", error.ToString());

        // A file where the data folder should be: nothing can be written, and it says where.
        File.WriteAllText(home["b"], "not a folder");
        error = new StringWriter();
        // No folder can be made below a regular file, whatever rights the user has, so this also
        // fails for root, where a write-protected folder would not.
        Assert.Equal(ExitCodes.Failure, new AppInstallation(home["b"], home["config"]).Install(TextWriter.Null, error, Agreeing));
        Assert.Contains($"cannot install KickDuel into {home["b"]}", error.ToString());
    }

    [Fact]
    public void The_program_installs_itself_as_the_desktop_sees_it_and_uninstalls_again()
    {
        Assert.True(File.Exists("/usr/bin/xdg-mime"), "xdg-mime is not installed (apt-get install xdg-utils)");
        using var home = new TempDir();
        // The same layout as in XdgMime: settings in the temp folder itself, data in its "data"
        // subfolder. If the two differed, the queries below would look in the wrong place.
        var install = new AppInstallation(home["data"], home.Path);

        var (code, output, error) = ProgramRun.Start(home.Path, withDisplay: false, "--install");

        Assert.True(code == 0, output + error);
        var menu = LaunchEntryReader.Keys(File.ReadAllText(install.MenuEntryPath));
        // The runtime's folder differs between machines, so only its file name is compared; the
        // assembly must match with its full path.
        Assert.Equal(["dotnet", Path.Combine(AppContext.BaseDirectory, ProgramPath.AssemblyFile)], LaunchEntryReader.ExecArguments(menu["Exec"]).Select((a, i) => i == 0 ? Path.GetFileName(a) : a));
        Assert.True(File.Exists(install.IconPath));
        Assert.Equal(GameUrl.DesktopEntry, XdgMime(home.Path, "query", "default", "x-scheme-handler/kickduel"));

        (code, output, error) = ProgramRun.Start(home.Path, withDisplay: false, "--uninstall");
        Assert.True(code == 0, output + error);
        Assert.All(install.Files, f => Assert.False(File.Exists(f), f));
        Assert.Equal(string.Empty, XdgMime(home.Path, "query", "default", "x-scheme-handler/kickduel"));
    }

    [Fact]
    public void Uninstall_takes_out_only_the_link_default_that_names_the_link_entry()
    {
        using var home = new TempDir();
        var list = home["mimeapps.list"];
        // Three traps surround the one line to remove: the same key in another section, a longer
        // key that starts alike (kickduelx), and mixed line ends that must survive.
        const string Before =
            "[Added Associations]\nx-scheme-handler/kickduel=kickduel-links.desktop;\n\n"
            + "[Default Applications]\r\ntext/html=firefox.desktop\r\nx-scheme-handler/kickduel=kickduel-links.desktop\r\n"
            + "x-scheme-handler/kickduelx=kickduel-links.desktop\r\nimage/png=viewer.desktop\r\n";
        File.WriteAllText(list, Before);

        Assert.True(MimeDefaults.Forget(list, "x-scheme-handler/kickduel", GameUrl.DesktopEntry));
        // Replace hits one place only: the line under Added Associations ends in a semicolon and a
        // bare line feed, and kickduelx has an x before its equals sign.
        Assert.Equal(Before.Replace("x-scheme-handler/kickduel=kickduel-links.desktop\r\n", string.Empty, StringComparison.Ordinal), File.ReadAllText(list));

        // Pointed at another app by the user, or gone already: left as it is.
        const string Other = "[Default Applications]\nx-scheme-handler/kickduel=other.desktop\n";
        File.WriteAllText(list, Other);
        // False means that nothing was taken out. A missing list gives the same answer and no
        // exception, so an uninstall can run where no defaults were ever saved.
        Assert.False(MimeDefaults.Forget(list, "x-scheme-handler/kickduel", GameUrl.DesktopEntry));
        Assert.Equal(Other, File.ReadAllText(list));
        Assert.False(MimeDefaults.Forget(home["missing.list"], "x-scheme-handler/kickduel", GameUrl.DesktopEntry));
    }

    private static string XdgMime(string folder, params string[] args)
    {
        // Redirecting the output and setting the environment both need UseShellExecute to be off.
        var start = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Points xdg-mime at the temp folder, so it answers from what the test installed and not
        // from the user's own settings.
        start.Environment["XDG_CONFIG_HOME"] = folder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        using var process = Process.Start(start)!;
        // The output is read to its end before the wait; a child blocked on a full pipe would
        // otherwise never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }

    /// <summary>
    /// Full paths are the keys, so a file that is added, missing or renamed shows up as well as one
    /// whose bytes changed.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes, StringComparer.Ordinal);
}
