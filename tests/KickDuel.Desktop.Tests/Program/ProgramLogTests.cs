/*
 * Runs the program to its end through ProgramRun and checks the log file in its data folder
 * against what it wrote to stderr. Stamp picks the log entries out of mixed output, and ProcessTag
 * finds the part that the file's entries have and those on stderr lack. The tests cover help, two
 * windows that share one file, and a log folder that cannot be created.
 */
using System.Text.RegularExpressions;
using KickDuel.Game.Framework;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>The log a window keeps in its data folder, as the started program writes it.</summary>
public sealed partial class ProgramLogTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Where <see cref="ProgramRun"/> puts the data folder, and the log in it.</summary>
    private string LogPath => Path.Combine(_folder, "data", "kickduel", "logs", "kickduel.log");

    [Fact]
    public void Help_names_the_log_file_and_writes_none()
    {
        var (code, output, _) = ProgramRun.Start(_folder, withDisplay: false, "--help");

        Assert.Equal(0, code);
        Assert.Contains(LogPath, output);
        Assert.False(File.Exists(LogPath));
    }

    [DisplayFact]
    public void A_window_writes_its_log_lines_to_the_file_as_to_stderr_stamped_with_time_and_level()
    {
        var shot = Path.Combine(_folder, "first.png");
        // With --screenshot and --frames the window ends by itself, so Start can return the
        // complete stderr.
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true, "--screenshot", shot, "--frames", "2");

        Assert.True(code == 0, error);
        var stamped = error.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => Stamp().IsMatch(l)).ToList();
        Assert.Contains(stamped, l => l.Contains($" info: [ScreenManager] screen {GameScreens.FIRST}", StringComparison.Ordinal));
        var first = File.ReadAllLines(LogPath).Where(l => Stamp().IsMatch(l)).ToList();
        // Both lists must agree in content, order and length. A file entry with "info:
        // kickduel[4711] [ScreenManager]" is first cut to "info: [ScreenManager]"; the 1 limits
        // this to the first tag in the line.
        Assert.Equal(stamped, first.Select(l => ProcessTag().Replace(l, ": ", 1)));

        // A second window appends to the same file; the process in each entry tells the two apart.
        var (again, _, _) = ProgramRun.Start(_folder, withDisplay: true, "--screenshot", shot, "--frames", "2");
        Assert.Equal(0, again);
        var screens = File.ReadAllLines(LogPath).Where(l => l.Contains($"[ScreenManager] screen {GameScreens.FIRST}", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, screens.Count);
        Assert.Equal(2, screens.Select(l => ProcessTag().Match(l).Value).Distinct().Count());
    }

    [DisplayFact]
    public void A_log_folder_that_cannot_be_made_is_one_warning_and_the_window_runs_on()
    {
        // Makes only the parent of the logs folder. A plain file then takes the name "logs", so
        // the folder cannot be created, whatever rights the user has.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetDirectoryName(LogPath))!);
        File.WriteAllText(Path.GetDirectoryName(LogPath)!, "in the way");
        var shot = Path.Combine(_folder, "first.png");

        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true, "--screenshot", shot, "--frames", "2");

        Assert.True(code == 0, error);
        Assert.True(File.Exists(shot));
        var warning = Assert.Single(error.Split('\n'), l => l.Contains("[ProgramLog]", StringComparison.Ordinal));
        Assert.Matches(Stamp(), warning);
        Assert.Contains($" warn: [ProgramLog] the log file {LogPath} cannot be written", warning);
        Assert.Contains($"[ScreenManager] screen {GameScreens.FIRST}", error);
    }

    /// <summary>
    /// Takes in the colon in front and the space behind, so putting ": " in its place gives the
    /// entry the form it has on stderr.
    /// </summary>
    [GeneratedRegex(@": kickduel\[\d+\] ")]
    private static partial Regex ProcessTag();

    /// <summary>
    /// A UTC time to the millisecond, then one of four level names. The anchor leaves out lines
    /// that only quote a stamp further in.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (dbug|info|warn|fail): ")]
    private static partial Regex Stamp();
}
