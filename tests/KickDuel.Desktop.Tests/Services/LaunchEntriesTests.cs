/*
 * Checks LaunchEntries.Exists against a user folder and a system folder holding one entry each, so
 * an id found in either one counts.
 */
using KickDuel.Desktop.Services;

namespace KickDuel.Desktop.Tests.Services;

public sealed class LaunchEntriesTests
{
    [Theory]
    [InlineData("com.example.wallet", true)]
    [InlineData("org.example.other", true)]
    [InlineData("com.example.missing", false)]
    [InlineData("../secret/com.example.wallet", false)]
    [InlineData("", false)]
    public void An_app_is_installed_when_a_folder_holds_its_launch_entry(string appId, bool installed)
    {
        using var temp = new TempDir();
        Directory.CreateDirectory(temp["user"]);
        Directory.CreateDirectory(temp["system"]);
        Directory.CreateDirectory(temp["secret"]);
        // Seen from the user folder, "../secret/com.example.wallet" leads to this real file, so
        // false in that case means the id was refused, not merely absent.
        File.WriteAllText(temp["secret/com.example.wallet.desktop"], "outside every applications folder");
        File.WriteAllText(temp["user/com.example.wallet.desktop"], "[Desktop Entry]");
        File.WriteAllText(temp["system/org.example.other.desktop"], "[Desktop Entry]");
        // The last folder is never created, and a missing one must not fail the lookup.
        var entries = new LaunchEntries([temp["user"], temp["system"], temp["absent"]]);

        Assert.Equal(installed, entries.Exists(appId));
    }
}
