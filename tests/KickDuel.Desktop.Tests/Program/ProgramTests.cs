/*
 * Checks the program's command line from outside: each test runs it to its end through ProgramRun
 * and looks at the exit code, the output and the picture it may leave. In these tests 0 means
 * success, 2 a request that is refused up front, and 1 a run that fails later, for want of a
 * display or because the picture cannot be written. Expected names and counts mostly come from the
 * game's own tables, so they follow changes there. Tests that need a window are marked
 * DisplayFact; the others run with DISPLAY removed.
 */
using KickDuel.Desktop.CommandLine;
using KickDuel.Desktop.Tests.Backend;
using KickDuel.Game.Boot;
using KickDuel.Game.Framework;
using KickDuel.Game.Games.Shooting;
using KickDuel.Game.Shell;

namespace KickDuel.Desktop.Tests.Program;

public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// Holds the settings, data and screenshots of a single test, as xUnit builds a new instance
    /// for each one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-program-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Help_lists_every_option_and_the_screens()
    {
        var (code, output, _) = ProgramRun.Start(_folder, withDisplay: false, "--help");

        Assert.Equal(0, code);
        // Walks the parser's own rules, so an option added there is checked here without a change
        // to the test.
        foreach (var rule in OptionsParser.Rules)
        {
            Assert.Contains(rule.Usage, output);
        }

        // The names are sorted by ordinal value before joining, so the help must list them in that
        // same order.
        Assert.Contains("screens: " + string.Join(", ", GameBoot.Screens.Order(StringComparer.Ordinal)), output);
        Assert.Contains("popups: " + string.Join(", ", Game.Screens.ScreenPopups.Names), output);
    }

    /// <summary>
    /// Each case pairs the arguments with a part of the expected message. The first one spells out
    /// the list of screens, so it must be changed when a screen is added or renamed. The
    /// --platform-url case can count on the missing variable because ProgramRun.Info removes the
    /// caller's KICKDUEL_ variables.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screen", "NoSuchScreen" }, "no screen named \"NoSuchScreen\"; screens: IngameScene, Nickname, Practice, ShootingTestLevel, SumoScene, WGPLogin")]
    [InlineData(new[] { "--frames", "5" }, "--frames only goes with --screenshot")]
    [InlineData(new[] { "--popup", "Nope" }, "--popup: \"Nope\" is not a popup (Draw, History, Rules, Settings)")]
    [InlineData(new[] { "--platform-url", "http://127.0.0.1:1/" }, "--platform-url with the window's own room server needs KICKDUEL_ROOM_AUTH_SECRET")]
    [InlineData(new[] { "--screenshot", "/no/such/folder/shot.png" }, "the folder /no/such/folder does not exist")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "must end in .png")]
    public void Unusable_requests_exit_2_with_the_reason(string[] args, string message)
    {
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: false, args);

        // There is no display either, which alone would give 1: the 2 shows that the request is
        // judged first.
        Assert.Equal(2, code);
        Assert.Contains(message, error);
    }

    [Fact]
    public void An_unknown_screen_is_refused_before_any_server_starts()
    {
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: false, "--screen", "Nope");

        Assert.Equal(2, code);
        Assert.Contains("no screen named \"Nope\"", error);
        // These two checks carry the test: a refusal that came after the servers had started would
        // still give the same code and message.
        Assert.DoesNotContain("started in this window", error);
        Assert.DoesNotContain("[BackgroundServers]", error);
    }

    [Fact]
    public void Without_a_display_it_says_so_and_writes_nothing()
    {
        var shot = Path.Combine(_folder, "shot.png");
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: false, "--screenshot", shot);

        // The request itself is valid, so this is 1 and not the 2 of a refused one.
        Assert.Equal(1, code);
        Assert.Contains("DISPLAY is not set", error);
        Assert.False(File.Exists(shot));
    }

    [DisplayFact]
    public void A_screenshot_run_renders_the_asked_screen_at_the_asked_size()
    {
        var shot = Path.Combine(_folder, "ingame.png");
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true,
            "--screen", GameScreens.IngameScene, "--screenshot", shot, "--size", "800x450", "--frames", "10");

        Assert.True(code == 0, error);
        Assert.Contains($"[ScreenManager] screen {GameScreens.IngameScene}", error);
        using var image = new Screenshot(shot);
        Assert.Equal((800, 450), (image.Width, image.Height));
        // The size alone would also fit an empty picture; more than 50 colours show that something
        // was drawn.
        Assert.True(image.DistinctColours() > 50, "the screenshot is nearly one colour");
    }

    [DisplayFact]
    public void A_screenshot_with_a_popup_shows_it_over_the_screen_with_its_sample_content()
    {
        var shot = Path.Combine(_folder, "history.png");
        // The popup is asked for in lower case although the program lists it as History, so the
        // name must be matched regardless of case.
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true,
            "--screen", GameScreens.IngameScene, "--popup", "history", "--screenshot", shot, "--size", "800x450", "--frames", "10");

        Assert.True(code == 0, error);
        // The expected number is the length of the sample itself, so the sample can grow without a
        // change here.
        Assert.Contains($"[WGPHistoryPopup] {Game.Screens.HistorySample.Entries.Length} matches", error);
        using var image = new Screenshot(shot);
        Assert.True(image.DistinctColours() > 50, "the screenshot is nearly one colour");
    }

    [DisplayFact]
    public void A_picture_that_cannot_be_written_exits_1_with_the_reason()
    {
        // /proc exists, so the path passes the checks up front; only the write itself fails, even for root.
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true, "--screenshot", "/proc/kickduel-shot.png", "--frames", "1");

        // A folder that does not exist is refused with 2 before the run; here the failure comes
        // only at the write, hence 1.
        Assert.Equal(1, code);
        Assert.Contains("error: --screenshot could not write /proc/kickduel-shot.png", error);
    }

    [DisplayFact]
    public void Without_a_screen_named_it_opens_the_games_first_screen()
    {
        var shot = Path.Combine(_folder, "first.png");
        // No --screen is given, so the choice is left to the program and compared with
        // GameScreens.FIRST.
        var (code, _, error) = ProgramRun.Start(_folder, withDisplay: true, "--screenshot", shot, "--frames", "2");

        Assert.True(code == 0, error);
        Assert.Contains($"[ScreenManager] screen {GameScreens.FIRST}", error);
    }
}
