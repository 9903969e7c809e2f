/*
 * Exercises the log at two levels: ProgramLog, which formats entries for an error writer and, once
 * OpenFile is called, for a file too, and LogFile, which appends ready-made lines and moves full
 * files aside. Each test that touches the disk works in its own TempDir and judges the log by what
 * can be read back: names, sizes, modes and lines. The rotation tests write numbered lines with
 * Line and recognise them with LinePattern and Parse, so those three must change together. File
 * modes and a path under /proc tie the class to Linux.
 */
using System.Globalization;
using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using KickDuel.Desktop.Logging;
using KickDuel.Desktop.Tests.Services;
using KickDuel.Engine.Hosting;

namespace KickDuel.Desktop.Tests.Logging;

[SupportedOSPlatform("linux")]
public sealed partial class LogFileTests
{
    /// <summary>
    /// The fixed clock handed to ProgramLog. Its 789 milliseconds and UTC kind are spelled out as
    /// 2026-03-04T12:05:06.789Z in the expected strings below, so changing it breaks them.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 4, 12, 5, 6, 789, DateTimeKind.Utc);

    [Fact]
    public void Entries_reach_stderr_and_the_file_with_their_time_and_level()
    {
        using var temp = new TempDir();
        var path = temp["logs/kickduel.log"];
        var error = new StringWriter();
        using (var log = new ProgramLog(error, () => Noon))
        {
            // Written before OpenFile, so this entry is expected on stderr alone, as its first
            // line.
            log.Write(LogLevel.Info, "[Before] not in the file: it was not open yet");
            log.OpenFile(path);
            log.Write(LogLevel.Debug, "[A] d");
            log.Write(LogLevel.Info, "[A] i");
            log.Write(LogLevel.Warning, "[B] w");
            // One entry with a line break inside it: its second line carries no time, level or
            // process tag, so four entries make five expected lines.
            log.Write(LogLevel.Error, "[C] e\n    at the continuation");
        }

        string[] expected =
        [
            "2026-03-04T12:05:06.789Z dbug: [A] d",
            "2026-03-04T12:05:06.789Z info: [A] i",
            "2026-03-04T12:05:06.789Z warn: [B] w",
            "2026-03-04T12:05:06.789Z fail: [C] e",
            "    at the continuation",
        ];
        Assert.Equal(["2026-03-04T12:05:06.789Z info: [Before] not in the file: it was not open yet", .. expected], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

        // In the file, shared by the windows, each entry also names its process.
        var tag = $"kickduel[{Environment.ProcessId}] ";
        // Only the start of an entry contains ": [", since the colons of the time are followed by
        // digits. So "info: [A] i" gains the tag before "[A]", while the continuation line stays
        // as it is.
        Assert.Equal(expected.Select(l => l.Replace(": [", ": " + tag + "[", StringComparison.Ordinal)), File.ReadAllLines(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(temp["logs"]));
    }

    [Fact]
    public void A_local_time_is_written_as_utc()
    {
        // The expected text is worked out with ToUniversalTime, so the test holds in whatever time
        // zone the machine is set to.
        var local = new DateTime(2026, 3, 4, 12, 5, 6, 789, DateTimeKind.Local);
        var line = LogLine.Format(local, LogLevel.Info, "x");

        Assert.StartsWith(local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " info: x", line);
    }

    [Fact]
    public void Rotation_keeps_the_size_bounded_and_the_newest_lines()
    {
        using var temp = new TempDir();
        var path = temp["kickduel.log"];
        const int maxBytes = 4096;
        // A problem reported by the file fails the test at once, so a line cannot go missing
        // behind a mere warning. With keep: 2 there may be two files moved aside beside the
        // current one.
        using var file = LogFile.Open(path, problem => Assert.Fail(problem), maxBytes, keep: 2)!;

        // About 50 bytes a line: twelve times what the three files hold.
        const int count = 1000;
        for (var i = 0; i < count; i++)
        {
            file.Write(Line(0, i));
        }

        // The exact list proves that older files are dropped, as no ".3" may appear, and that the
        // lock file sits beside the log.
        var names = Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["kickduel.log", "kickduel.log.1", "kickduel.log.2", "kickduel.log.lock"], names);
        foreach (var name in names)
        {
            Assert.InRange(new FileInfo(temp[name!]).Length, 0, maxBytes);
        }

        // Oldest file first: together they are an unbroken run of the latest lines, at least two files' worth.
        var kept = new[] { ".2", ".1", string.Empty }.SelectMany(suffix => File.ReadAllLines(path + suffix)).ToList();
        // Whatever number survived must be the tail: with 150 lines kept, they have to be 850 to
        // 999 in order. A gap, a repeat or a swapped file breaks the equality.
        var first = count - kept.Count;
        Assert.Equal(Enumerable.Range(first, kept.Count).Select(i => Line(0, i)), kept);
        // A line is 63 characters, and 2 * (4096 - 100) is 7992, so at least 127 lines must
        // remain. This catches a rotation that throws away too much, which the unbroken run alone
        // would not.
        Assert.True(kept.Count * Line(0, 0).Length > 2 * (maxBytes - 100), $"only {kept.Count} lines kept");
    }

    [Fact]
    public void An_entry_longer_than_a_quarter_file_is_cut_and_the_file_stays_bounded()
    {
        using var temp = new TempDir();
        const int maxBytes = 4096;
        using var file = LogFile.Open(temp["kickduel.log"], problem => Assert.Fail(problem), maxBytes, keep: 1)!;

        // 'é' takes two bytes in UTF-8, so this entry is 20,000 bytes. The bound below is 4096 / 4
        // + 64 = 1088 bytes for both entries, which a cut counted in characters instead of bytes
        // would exceed.
        file.Write(new string('é', 10_000));
        file.Write("after");

        var lines = File.ReadAllLines(temp["kickduel.log"]);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("…(cut)", lines[0]);
        Assert.Equal("after", lines[1]);
        Assert.InRange(new FileInfo(temp["kickduel.log"]).Length, 0, maxBytes / 4 + 64);
    }

    [Fact]
    public void Two_writers_at_once_lose_and_garble_no_line_across_rotations()
    {
        // Two handles of their own on one path behave as two windows do: each its own open file, one lock file.
        using var temp = new TempDir();
        var path = temp["kickduel.log"];
        const int maxBytes = 16 * 1024;
        const int count = 3000;
        // Nothing may be dropped here, or the check for lost lines would fail: 6000 lines of 64
        // bytes with their line ends are 384,000 bytes, about 24 files of 16 KiB, well below the
        // 40 kept.
        using var a = LogFile.Open(path, problem => Assert.Fail(problem), maxBytes, keep: 40)!;
        using var b = LogFile.Open(path, problem => Assert.Fail(problem), maxBytes, keep: 40)!;

        // Holds both threads back until both have been started, so that their writes overlap
        // instead of running one after the other.
        using var go = new ManualResetEventSlim(false);
        var writers = new[] { a, b }.Select((file, writer) => new Thread(() =>
        {
            go.Wait();
            for (var i = 0; i < count; i++)
            {
                file.Write(Line(writer, i));
            }
        })).ToList();
        writers.ForEach(w => w.Start());
        go.Set();
        Assert.All(writers, w => Assert.True(w.Join(TimeSpan.FromSeconds(60)), "a writer did not finish"));

        var files = Directory.GetFiles(temp.Path, "kickduel.log*").Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToList();
        Assert.True(files.Count > 10, $"only {files.Count} files: the test did not rotate");
        var lines = files.SelectMany(File.ReadAllLines).ToList();
        // Comes before Parse, which needs a matching line: on any other its groups are empty and
        // int.Parse throws.
        Assert.All(lines, line => Assert.Matches(LinePattern(), line));
        foreach (var writer in new[] { 0, 1 })
        {
            // The files are listed in no particular order, so the indexes are sorted first. Each
            // writer must then show exactly 0 to 2999, which fails on a lost line as well as on a
            // doubled one.
            Assert.Equal(Enumerable.Range(0, count), lines.Select(Parse).Where(p => p.Writer == writer).Select(p => p.Index).Order());
        }

        // A writer that had not yet seen another's rotation may add an entry to the file just moved aside.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 0, maxBytes + (4 * Line(0, 0).Length)));
    }

    [Fact]
    public void A_file_removed_while_it_is_written_is_made_again()
    {
        using var temp = new TempDir();
        using var file = LogFile.Open(temp["kickduel.log"], problem => Assert.Fail(problem))!;
        file.Write("one");
        File.Delete(temp["kickduel.log"]);
        // On Linux a deleted file that is still open goes on taking writes, so "two" would vanish
        // unless the writer notices that its path is gone.
        file.Write("two");

        Assert.Equal(["two"], File.ReadAllLines(temp["kickduel.log"]));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("proc")]
    public void A_log_folder_that_cannot_be_written_is_one_warning_and_logging_goes_on(string blocker)
    {
        using var temp = new TempDir();
        // Two ways to fail: a plain file stands where the folder should be, or the folder would
        // have to be made under /proc, where not even root can create one.
        var path = blocker == "file" ? temp["logs/kickduel.log"] : "/proc/kickduel-logs/kickduel.log";
        if (blocker == "file")
        {
            File.WriteAllText(temp["logs"], "in the way");
        }

        var error = new StringWriter();
        using var log = new ProgramLog(error, () => Noon);
        log.OpenFile(path);
        log.Write(LogLevel.Info, "[A] still logged");

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"2026-03-04T12:05:06.789Z warn: [{ProgramLog.LogSource}] the log file {path} cannot be written (", lines[0]);
        Assert.Equal("2026-03-04T12:05:06.789Z info: [A] still logged", lines[1]);
        Assert.Null(log.File);
    }

    [Fact]
    public void A_file_that_fails_later_is_one_warning_and_the_rest_goes_to_stderr()
    {
        using var temp = new TempDir();
        var error = new StringWriter();
        using var log = new ProgramLog(error, () => Noon);
        log.OpenFile(temp["logs/kickduel.log"]);
        log.Write(LogLevel.Info, "[A] one");

        // The folder goes and a file takes its place: the file cannot be opened again.
        Directory.Delete(temp["logs"], recursive: true);
        File.WriteAllText(temp["logs"], "in the way");
        log.Write(LogLevel.Info, "[A] two");
        log.Write(LogLevel.Info, "[A] three");

        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains($"[{ProgramLog.LogSource}]", StringComparison.Ordinal) && l.Contains(" warn: ", StringComparison.Ordinal));
        // Three entries and one warning: the entry that met the failure still reaches stderr, and
        // the one after it brings no second warning.
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[A] three", lines[^1]);
        Assert.Null(log.File);
    }

    /// <summary>
    /// The index is padded to six digits so that all lines have the same length, on which the size
    /// sums of the rotation tests rest.
    /// </summary>
    private static string Line(int writer, int index) =>
        $"2026-03-04T12:05:06.789Z info: [W{writer}] line {index.ToString("D6", CultureInfo.InvariantCulture)} of the test run";

    private static (int Writer, int Index) Parse(string line)
    {
        var match = LinePattern().Match(line);
        return (int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Anchored at both ends, so a torn line or two entries run together do not match.
    /// </summary>
    [GeneratedRegex(@"^2026-03-04T12:05:06\.789Z info: \[W([01])\] line (\d{6}) of the test run$")]
    private static partial Regex LinePattern();
}
