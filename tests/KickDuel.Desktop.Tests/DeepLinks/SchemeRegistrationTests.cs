/*
 * Checks that the desktop can open kickduel: links with the game, and that a launch with such a
 * link passes it to a window already open. The quoting test calls SchemeRegistration directly,
 * while the other two run the real program without a display, with its files kept under a
 * temporary folder. XdgMime then asks the system's own tool about that same folder, so the user's
 * real settings are neither read nor changed.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using KickDuel.Desktop.DeepLinks;
using KickDuel.Desktop.Tests.Program;

namespace KickDuel.Desktop.Tests.DeepLinks;

[UnsupportedOSPlatform("windows")]
public sealed class SchemeRegistrationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-scheme-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Two layers of escaping add up: one for the quoted argument, one for the string value in the
    /// entry file. So $ gets two backslashes in front, a backslash becomes four, and % is doubled
    /// because a single one starts a field code such as %u.
    /// </summary>
    [Theory]
    [InlineData("/opt/kickduel/KickDuel", "\"/opt/kickduel/KickDuel\"")]
    [InlineData("/home/a b/KickDuel", "\"/home/a b/KickDuel\"")]
    [InlineData("/x/$HOME/`id`/\"q\"", "\"/x/\\\\$HOME/\\\\`id\\\\`/\\\\\"q\\\\\"\"")]
    [InlineData("/x\\y/100%", "\"/x\\\\\\\\y/100%%\"")]
    public void An_exec_argument_is_quoted_so_the_desktop_reads_back_the_path_and_nothing_else(string path, string written) =>
        Assert.Equal(written, SchemeRegistration.QuoteArgument(path));

    [Fact]
    public void Register_scheme_writes_a_launch_entry_for_the_link_and_makes_it_the_default_app()
    {
        Assert.True(File.Exists("/usr/bin/xdg-mime"), "xdg-mime is not installed (apt-get install xdg-utils)");
        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "--register-scheme");

        Assert.True(code == 0, output + error);
        var entry = File.ReadAllLines(Path.Combine(_folder, "data", "applications", GameUrl.DesktopEntry));
        Assert.Contains("MimeType=x-scheme-handler/kickduel;", entry);
        var exec = Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));
        // Only the end is compared, as the command in front of the dll depends on the machine. The
        // %u is where the desktop puts the link.
        Assert.EndsWith($"\"{Path.Combine(AppContext.BaseDirectory, "KickDuel.dll")}\" %u", exec);

        // What the desktop will answer when asked which app opens kickduel: links.
        Assert.Equal(GameUrl.DesktopEntry, XdgMime(_folder, "query", "default", "x-scheme-handler/kickduel"));
    }

    [Fact]
    public void A_launch_with_a_link_hands_it_to_the_listening_window_and_exits_0()
    {
        // This must be the path the launched program works out for itself, or it finds no window.
        var socket = Path.Combine(_folder, "run", "kickduel", DeepLinkSocket.FileName);
        using var listener = DeepLinkListener.TryStart(socket)!;
        var device = new Engine.Hosting.DeviceContext("game", new Engine.Hosting.VirtualClock(), Engine.Hosting.GameIdentity.Unnamed);
        listener.Attach(device);

        var (code, output, error) = ProgramRun.Start(_folder, withDisplay: false, "kickduel://kickduel?token=Code_42");

        Assert.True(code == 0, output + error);
        Assert.Contains("the link went to the running game window", output);
        // The token must not show up in anything the launch prints, even when it succeeds.
        Assert.DoesNotContain("Code_42", output + error);
        // The link reaches the inbox only through the dispatcher, so each round of the wait drains
        // it before looking.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            device.Dispatcher.Drain();
            return device.DeepLinks.HasWaiting;
        }, TimeSpan.FromSeconds(5)));
        Assert.True(device.DeepLinks.TryTake(out var link));
        Assert.Equal("kickduel://kickduel?token=Code_42", link);
    }

    private static string XdgMime(string folder, params string[] args)
    {
        var start = new ProcessStartInfo("xdg-mime") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Both variables must match the folders the registration wrote to, or the query answers
        // from the user's own settings.
        start.Environment["XDG_CONFIG_HOME"] = folder;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "data");
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a process blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output.Trim();
    }
}
