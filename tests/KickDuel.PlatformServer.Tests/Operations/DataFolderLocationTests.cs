/*
 * Checks which database path the server takes when none is given, depending on the environment and
 * on the files that exist. Each row builds its folders under a temporary home, asks
 * DefaultDatabase and compares the path and the optional note.
 */
using KickDuel.PlatformServer.Operations;

namespace KickDuel.PlatformServer.Tests.Operations;

public sealed class DataFolderLocationTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("kd-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The old "KickDuel" folder is used, with a note, only if it alone holds a database. With both
    /// present, or neither, the path is in "kickduel".
    /// </summary>
    [Theory]
    [InlineData(null, false, false, ".local/share/kickduel/platform.db", false)]
    [InlineData(null, false, true, ".local/share/KickDuel/platform.db", true)]
    [InlineData(null, true, true, ".local/share/kickduel/platform.db", false)]
    [InlineData("xdg", false, false, "xdg/kickduel/platform.db", false)]
    [InlineData("xdg", false, true, "xdg/KickDuel/platform.db", true)]
    [InlineData("relative/xdg", false, false, ".local/share/kickduel/platform.db", false)]
    public void TheDefaultDatabaseIsInTheGamesDataFolderUnlessOnlyTheOldOneExists(string? xdg, bool newExists, bool oldExists, string expected, bool note)
    {
        // A relative XDG_DATA_HOME is ignored, so its row expects the same folder under the home
        // as an unset one.
        var dataHome = xdg is null or "relative/xdg" ? Path.Combine(_home, ".local", "share") : Path.Combine(_home, xdg);
        // The two folder names differ only in case, so the rows need a file system that tells them
        // apart.
        Touch(Path.Combine(dataHome, "kickduel", "platform.db"), newExists);
        Touch(Path.Combine(dataHome, "KickDuel", "platform.db"), oldExists);
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = _home,
            ["XDG_DATA_HOME"] = xdg is null ? null : xdg.StartsWith("relative", StringComparison.Ordinal) ? xdg : Path.Combine(_home, xdg),
        };

        // The environment is passed in as a lookup, so the variables of the test process stay
        // untouched.
        var (path, said) = DataFolderLocation.DefaultDatabase(name => environment.GetValueOrDefault(name));

        Assert.Equal(Path.Combine(_home, expected), path);
        Assert.Equal(note, said is not null);
        if (said is not null)
        {
            // The note has to name both the path in use and the new one.
            Assert.Contains(path, said, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(dataHome, "kickduel", "platform.db"), said, StringComparison.Ordinal);
        }
    }

    private static void Touch(string path, bool exists)
    {
        if (exists)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, []);
        }
    }
}
