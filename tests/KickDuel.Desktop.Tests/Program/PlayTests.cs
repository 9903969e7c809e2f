/*
 * Starts the real game in a window, drives it with xdotool, and checks its log lines, its exit
 * code and the files it leaves in the test's folder. A test opens a PlaySession, waits for a log
 * line that shows the screen is up, finds the X window by process id, sends keys or clicks, and
 * closes the game before it reads window.json or settings.json. Two sessions on one folder stand
 * for a player who comes back, so the first must be closed before the second starts. The
 * collection keeps these tests from running beside the others in it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace KickDuel.Desktop.Tests.Program;

/// <summary>The program in play mode, in a real window under the test display.</summary>
[Collection(WindowsCollection.Name)]
public sealed class PlayTests : IDisposable
{
    /// <summary>
    /// Limits a single wait, not the whole test, so a test with several slow steps may take longer
    /// than 30 s. WaitForLine also gives up as soon as the game exits.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Becomes XDG_CONFIG_HOME of the sessions, so what one run stores is there for the next. xUnit
    /// builds a new instance for each test, so no test starts with another's settings.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("kickduel-play-").FullName;

    /// <summary>
    /// The sessions are locals of the test methods, so their games have been ended by the time the
    /// folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [DisplayFact]
    public void Without_a_sound_device_it_plays_silently_says_so_once_and_closes_cleanly_remembering_the_window()
    {
        // An ALSA setup whose default device cannot open, on any machine.
        var alsa = Path.Combine(_folder, "broken-alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        // The ALSA path is set after ProgramRun.Info has filled the environment, so it replaces a
        // value the caller may have.
        using var game = new PlaySession(_folder, new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = alsa }, "--size", "640x360");

        Assert.True(game.WaitForLine("[RaylibAudio]", Deadline), string.Join('\n', game.Lines));
        // Close returns only after the output streams are read to their end, so the counts below
        // see the complete log.
        var code = game.Close(Deadline);

        Assert.Equal(0, code);
        // Exactly one line may report the missing sound; the check after it keeps the sound
        // libraries' raw messages out of the log.
        Assert.Single(game.Lines, l => l.Contains("[RaylibAudio]", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Lines, l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));
        Assert.Equal((640, 360, false), ReadWindowFile());
    }

    [DisplayFact]
    public void F11_switches_to_fullscreen_the_next_start_comes_back_fullscreen_and_alt_enter_returns_to_the_window()
    {
        if (!Xdo.Installed)
        {
            Assert.Fail("xdotool is not installed (apt-get install xdotool)");
        }

        // The block disposes this session before the second one starts, which must read what this
        // one stored in the shared folder.
        using (var game = new PlaySession(_folder, new Dictionary<string, string>(), "--size", "640x360"))
        {
            // WindowOf searches once and does not wait, so the test lets the first screen come up
            // before it asks for the window.
            Assert.True(game.WaitForLine("[ScreenManager] screen", Deadline), string.Join('\n', game.Lines));
            var id = WindowOf(game);
            Assert.False(string.IsNullOrEmpty(id), "the game's window was not found");
            Xdo.Run("windowfocus", id);

            // Held until the window has changed: raylib sees a press only across frames.
            Xdo.Run("keydown", "--window", id, "F11");
            // The result is kept and asserted later, so the key is released below even when the
            // window never changes.
            var grown = SpinWait.SpinUntil(() => !Xdo.Run("getwindowgeometry", id).Contains("640x360", StringComparison.Ordinal), Deadline);
            Xdo.Run("keyup", "--window", id, "F11");
            Assert.True(grown, "F11 did not change the window");
            Assert.Equal(0, game.Close(Deadline));
        }

        // Width and height stay those of the window, 640 by 360, and not the screen's: that is the
        // size to return to when fullscreen ends.
        Assert.Equal((640, 360, true), ReadWindowFile());

        // No --size here: both the mode and the size rest on the stored file.
        using (var again = new PlaySession(_folder, new Dictionary<string, string>()))
        {
            Assert.True(again.WaitForLine("[GameWindow] fullscreen", Deadline), string.Join('\n', again.Lines));

            // Alt+Enter toggles back to the remembered window.
            var id = WindowOf(again);
            Xdo.Run("windowfocus", id);
            Xdo.Run("keydown", "--window", id, "alt+Return");
            var windowed = again.WaitForLine("[GameWindow] windowed", Deadline);
            Xdo.Run("keyup", "--window", id, "alt+Return");
            Assert.True(windowed, "Alt+Enter did not leave fullscreen:\n" + string.Join('\n', again.Lines));
            Assert.Equal(0, again.Close(Deadline));
        }

        // The file went from (640, 360, true) to (640, 360, false): the trip through fullscreen
        // left the size alone.
        Assert.Equal((640, 360, false), ReadWindowFile());
    }

    [DisplayFact]
    public void A_resized_window_keeps_its_new_size_for_the_next_start()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using (var game = new PlaySession(_folder, new Dictionary<string, string>(), "--size", "640x360"))
        {
            Assert.True(game.WaitForLine("[ScreenManager] screen", Deadline), string.Join('\n', game.Lines));
            var id = WindowOf(game);
            Xdo.Run("windowsize", id, "800", "450");
            // Asks until the X server reports the new size, because closing earlier could store
            // the old 640 by 360.
            Assert.True(SpinWait.SpinUntil(() => Xdo.Run("getwindowgeometry", id).Contains("800x450", StringComparison.Ordinal), Deadline));

            // The game takes the size on its next frame; closing waits for the loop to end.
            Assert.Equal(0, game.Close(Deadline));
        }

        // The size from the resize wins over the --size the run was started with.
        Assert.Equal((800, 450, false), ReadWindowFile());
        using var again = new PlaySession(_folder, new Dictionary<string, string>());
        Assert.True(again.WaitForLine("[ScreenManager] screen", Deadline), string.Join('\n', again.Lines));
        var next = WindowOf(again);
        Assert.Contains("800x450", Xdo.Run("getwindowgeometry", next));
        Assert.Equal(0, again.Close(Deadline));
    }

    [DisplayFact]
    public void The_settings_popup_opens_in_the_window_and_its_effects_slider_keeps_its_value_across_a_restart()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        // The points are worked out for 1280 by 720 in a headless run, so the game below must open
        // at that same size or the clicks miss. The headless run gets a folder of its own, which
        // keeps its settings apart from those under test.
        var (settings, soundOff, soundFull, _) = SettingsLayout.Find(1280, 720, Path.Combine(_folder, "layout"));

        // Down to 0 in the first run, back to full in the second.
        foreach (var (sound, expected) in new[] { (soundOff, "SetSFXSoundVolume: 0"), (soundFull, "SetSFXSoundVolume: 1") })
        {
            // Disposed at the end of each pass, so the second run starts from the settings the
            // first one stored.
            using var game = new PlaySession(_folder, new Dictionary<string, string>(), "--screen", "IngameScene", "--size", "1280x720");
            Assert.True(game.WaitForLine("[ScreenManager] screen IngameScene", Deadline), string.Join('\n', game.Lines));
            var id = WindowOf(game);
            Assert.False(string.IsNullOrEmpty(id), "the game's window was not found");
            Xdo.Run("windowfocus", id);

            // A press inside a long first frame is lost, and the card grows into place for a moment:
            // each press is repeated until its effect shows in the log.
            Assert.True(PressUntil(game, id, settings, "[PopupSetting] Show animation"), string.Join('\n', game.Lines));
            Assert.True(PressUntil(game, id, sound, expected), $"no '{expected}' after pressing the effects slider:\n{string.Join('\n', game.Lines)}");
            Assert.Equal(0, game.Close(Deadline));
        }

        // Read after both runs: a 1 shows that the second run's value replaced the 0 of the first.
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "kickduel", "settings.json")));
        Assert.Equal(1f, stored.RootElement.GetProperty("SoundVolume").GetSingle());
    }

    [DisplayFact]
    public void The_settings_fullscreen_switch_goes_through_the_windows_own_toggle_and_is_remembered()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        var (settings, _, _, fullscreen) = SettingsLayout.Find(1280, 720, Path.Combine(_folder, "layout"));
        using (var game = new PlaySession(_folder, new Dictionary<string, string>(), "--screen", "IngameScene", "--size", "1280x720"))
        {
            Assert.True(game.WaitForLine("[ScreenManager] screen IngameScene", Deadline), string.Join('\n', game.Lines));
            var id = WindowOf(game);
            Xdo.Run("windowfocus", id);
            Assert.True(PressUntil(game, id, settings, "[PopupSetting] Show animation"), string.Join('\n', game.Lines));
            // This is the line the F11 test waits for after a fullscreen start, so the switch is
            // seen to act on the window and not just to change its own look.
            Assert.True(PressUntil(game, id, fullscreen, "[GameWindow] fullscreen"), string.Join('\n', game.Lines));
            Assert.Equal(0, game.Close(Deadline));
        }

        Assert.True(ReadWindowFile().Item3, "the fullscreen mode the switch set was not remembered");
    }

    [DisplayFact]
    public void Typing_goes_into_the_focused_field_and_enter_submits_it()
    {
        Assert.True(Xdo.Installed, "xdotool is not installed (apt-get install xdotool)");
        using var game = new PlaySession(_folder, new Dictionary<string, string>(), "--screen", "Nickname", "--size", "1280x720");
        Assert.True(game.WaitForLine("[ScreenManager] screen Nickname", Deadline), string.Join('\n', game.Lines));
        var id = WindowOf(game);
        Xdo.Run("windowfocus", id);

        // Characters are queued by the window, so they survive a long frame; Enter is a key held across frames.
        Xdo.Run("type", "--window", id, "Ana 7");
        // Up to five presses, each with 3 s to bring up the next screen, so a lost Enter costs a
        // retry and not the test.
        var submitted = false;
        for (var attempt = 0; attempt < 5 && !submitted; attempt++)
        {
            // One xdotool call presses, waits 0.15 s and releases, so the key is down for about
            // nine frames at 60 a second.
            Xdo.Run("keydown", "--window", id, "Return", "sleep", "0.15", "keyup", "--window", id, "Return");
            submitted = game.WaitForLine("[ScreenManager] screen IngameScene", TimeSpan.FromSeconds(3));
        }

        Assert.True(submitted, string.Join('\n', game.Lines));
        Assert.Equal(0, game.Close(Deadline));
        using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "kickduel", "settings.json")));
        Assert.Equal("Ana 7", stored.RootElement.GetProperty("NET_NICKNAME").GetString());
    }

    /// <summary>The X window id of the game's window (empty when none is found).</summary>
    private static string WindowOf(PlaySession game) =>
        Xdo.Run("search", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^KickDuel$").Split('\n')[0];

    /// <summary>
    /// Clicks the point until the log holds one more line with this text than before. It returns
    /// false after five tries of 3 s each, about 15 s in all, and leaves the failure message to the
    /// caller.
    /// </summary>
    private static bool PressUntil(PlaySession game, string window, System.Numerics.Vector2 at, string line)
    {
        // Counted before the first click, so an older line does not pass for an effect: with one
        // such line already there, a second must appear.
        var before = game.Lines.Count(l => l.Contains(line, StringComparison.Ordinal));
        for (var attempt = 0; attempt < 5; attempt++)
        {
            Click(window, at);
            // The wait stands between clicks because a second click on a switch could undo the
            // first.
            if (SpinWait.SpinUntil(() => game.Lines.Count(l => l.Contains(line, StringComparison.Ordinal)) > before, TimeSpan.FromSeconds(3)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A press held across a few frames (raylib compares the button between frames), at a point of the window.</summary>
    private static void Click(string window, System.Numerics.Vector2 at) =>
        Xdo.Run("mousemove", "--window", window, ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    /// <summary>
    /// Returns the stored width, height and fullscreen flag. A missing file or key throws and so
    /// fails the test; call it once the game has closed, when the file no longer changes.
    /// </summary>
    private (int, int, bool) ReadWindowFile()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, "kickduel", "window.json")));
        var root = doc.RootElement;
        // The dots are part of the key names: GetProperty looks up "window.width" as one name and
        // does not step into a nested object.
        return (root.GetProperty("window.width").GetInt32(), root.GetProperty("window.height").GetInt32(), root.GetProperty("window.fullscreen").GetBoolean());
    }
}
