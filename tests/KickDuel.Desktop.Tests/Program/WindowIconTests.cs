/*
 * Starts the game in a temporary folder, waits for its screen to come up, finds its window through
 * Xdo and reads the window's X properties with xprop. The expected values come from the game's own
 * code: icon sizes from WindowIcon.WindowSizes and the class from the StartupWMClass line
 * AppInstallation.MenuEntry writes, so a change on one side only fails here. At the end the game
 * must also close with exit code 0.
 */
using System.Diagnostics;
using System.Globalization;
using KickDuel.Desktop.Install;
using KickDuel.Desktop.Window;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>What the desktop learns of the playing window: its icon and the class its menu entry names.</summary>
[Collection(WindowsCollection.Name)]
public sealed class WindowIconTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-icon-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void The_window_carries_the_painted_icon_at_each_size_and_the_class_the_menu_entry_names()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        Assert.True(File.Exists("/usr/bin/xprop"), "xprop is not installed (apt-get install x11-utils)");
        using var game = new PlaySession(_folder, new Dictionary<string, string>(), "--size", "640x360");
        Assert.True(game.WaitForLine("[ScreenManager] screen", Deadline), string.Join('\n', game.Lines));
        // xdotool prints one id per line and the first is taken. With no match Split still yields
        // one empty string, which the next assertion catches.
        var id = Xdo.Run("search", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^KickDuel$").Split('\n')[0];
        Assert.False(string.IsNullOrEmpty(id), "the game's window was not found");

        var icon = XProp(id, "_NET_WM_ICON");
        foreach (var size in WindowIcon.WindowSizes)
        {
            Assert.Contains($"Icon ({size} x {size})", icon);
        }

        var wmClass = XProp(id, "WM_CLASS");
        // The range cuts off the key, leaving the bare class name. Single throws unless the entry
        // has exactly one such line.
        var startupClass = AppInstallation.MenuEntry(["/x"], "/i.png").Split('\n').Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
        // xprop prints the class strings in quotes, so including them stops a longer name that
        // merely contains this one from passing.
        Assert.Contains($"\"{startupClass}\"", wmClass);
        Assert.Equal(0, game.Close(Deadline));
    }

    private static string XProp(string window, string property)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", window, property })
        {
            start.ArgumentList.Add(a);
        }

        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}
