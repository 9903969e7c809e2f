/*
 * Works the settings card of the match screen by pointer, keys and gamepad, and checks that
 * widgets, sound manager, window and stored file agree. Open starts a device on the test's folder
 * and opens the card; a second Open in the same test acts as a restart, because both devices use
 * the same folder. Step and PressAt hand over input and run the frames that consume it.
 */
using KickDuel.Engine.Hosting;
using KickDuel.Engine.Input;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests do not see each other's
    /// settings, while the devices started within one test share them.
    /// </summary>
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Must be the path the device itself uses under the folder it was started on, since the tests
    /// read and write this file behind its back.
    /// </summary>
    private string SettingsFile => Path.Combine(_folder.Path, "config", SettingsStore.FileName);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_volume_sliders_set_the_stored_numbers_and_the_players_and_show_them_after_a_restart()
    {
        var game = Open();
        Assert.True(game.Shown("PopupSetting/Root"));
        Assert.Equal(("100%", "100%"), (game.Text(SettingsPopup.SOUND_SLIDER + "Value"), game.Text(SettingsPopup.MUSIC_SLIDER + "Value")));

        // A press at the left end of the effects slider: silent and muted. The music slider set by
        // code as a drag would: that volume only.
        PressAt(game, SettingsPopup.SOUND_SLIDER, 0);
        game.Run(() => game.Get<Slider>(SettingsPopup.MUSIC_SLIDER).Value = 0.35f);
        game.Run(() =>
        {
            Assert.Equal(0f, SoundManager.Instance!.m_SfxEffect!.Volume);
            Assert.True(SoundManager.IsSoundMute);
            Assert.Equal(0.35f, SoundManager.Instance.m_BgMusic!.Volume, 3);
        });
        // A new store reads what has really reached the disk. The default of -1 is no volume a
        // slider can give, so a missing key cannot pass for the stored 0.
        var stored = new SettingsStore(SettingsFile);
        // Tuples compare their floats exactly, so the value that came through a slider is rounded
        // to three places first.
        Assert.Equal((0f, 0.35f), (stored.GetFloat("SoundVolume", -1), MathF.Round(stored.GetFloat("MusicVolume", -1), 3)));
        Assert.Equal(("0%", "35%"), (game.Text(SettingsPopup.SOUND_SLIDER + "Value"), game.Text(SettingsPopup.MUSIC_SLIDER + "Value")));

        var again = Open();
        again.Run(() =>
        {
            Assert.Equal(0f, again.Get<Slider>(SettingsPopup.SOUND_SLIDER).Value);
            Assert.Equal(0.35f, again.Get<Slider>(SettingsPopup.MUSIC_SLIDER).Value, 3);
            Assert.Equal((0f, 0.35f), (SoundManager.Instance!.m_SfxEffect!.Volume, MathF.Round(SoundManager.Instance.m_BgMusic!.Volume, 3)));
        });
        Assert.Equal("35%", again.Text(SettingsPopup.MUSIC_SLIDER + "Value"));

        // Full again from the right end; Done closes the card.
        PressAt(again, SettingsPopup.SOUND_SLIDER, 1);
        Assert.Equal(1f, new SettingsStore(SettingsFile).GetFloat("SoundVolume", -1));
        again.Run(() => Assert.False(SoundManager.IsSoundMute));
        again.Press(SettingsPopup.CLOSE);
        again.Seconds(0.3);
        Assert.False(again.Shown("PopupSetting/Root"));
    }

    [Fact]
    public void The_fullscreen_switch_goes_through_the_windows_toggle_and_follows_the_window()
    {
        var window = new CountingWindow();
        var game = GameDevice.Start(GameScreens.IngameScene, _folder.Path);
        // Replaced before the card is opened, so the switch works against the counting window from
        // its first frame.
        game.Run(() => game.Device.Window = window);
        game.Press(IngameScreen.SETTINGS);
        game.Seconds(0.3);
        var toggle = game.Get<Toggle>(SettingsPopup.FULLSCREEN_TOGGLE);
        Assert.False(game.Run(() => toggle.IsOn));

        game.Press(SettingsPopup.FULLSCREEN_TOGGLE);
        Assert.Equal(1, window.Toggles);
        Assert.True(game.Run(() => toggle.IsOn));

        // The window leaves fullscreen by its own keys: the switch shows it, and asks nothing more.
        window.IsFullscreen = false;
        game.Frames(1);
        Assert.False(game.Run(() => toggle.IsOn));
        Assert.Equal(1, window.Toggles);
    }

    [Fact]
    public void An_old_settings_file_with_the_control_mode_still_loads_and_keeps_its_volumes()
    {
        // WriteAllText does not create folders, and the file has to be in place before the device
        // starts and loads it.
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsFile)!);
        File.WriteAllText(SettingsFile, """{"JoystickControl":1,"ControlMode":1,"SoundVolume":0.4,"MusicVolume":0.7,"NET_NICKNAME":"Ana"}""");

        var game = Open();

        game.Run(() => Assert.Equal((0.4f, 0.7f), (game.Get<Slider>(SettingsPopup.SOUND_SLIDER).Value, game.Get<Slider>(SettingsPopup.MUSIC_SLIDER).Value)));
        Assert.Equal(("40%", "70%"), (game.Text(SettingsPopup.SOUND_SLIDER + "Value"), game.Text(SettingsPopup.MUSIC_SLIDER + "Value")));
    }

    [Fact]
    public void Keys_and_the_gamepad_reach_the_settings_controls_and_back_closes_the_card()
    {
        var game = Open();
        var input = game.Host.Input;
        var slider = game.Get<Slider>(SettingsPopup.SOUND_SLIDER);
        var canvas = game.Run(() => Canvas.Of(game.Device));

        // Tab walks only the card (it covers the menu): the effects slider comes first.
        Step(game, () => input.Press(Key.Tab));
        Assert.Same(slider, game.Run(() => canvas.FocusedWidget));
        Step(game, () => input.Press(Key.Left));
        Step(game, () => input.Press(GamepadButton.DpadLeft));
        // One step by key and one by D-pad, each 0.1, take the full volume from 1 to 0.8, and the
        // file already has it while the card is still open.
        Assert.Equal(0.8f, new SettingsStore(SettingsFile).GetFloat("SoundVolume", -1), 3);
        Assert.Equal("80%", game.Text(SettingsPopup.SOUND_SLIDER + "Value"));

        // Down (the stick, one push while held) to the music slider, then the fullscreen switch; A flips it.
        game.Run(() => input.GamepadStick = new(0, -1));
        // Three frames with the stick held must move the focus by one control; a repeat on every
        // frame would run past the music slider.
        game.Frames(3);
        game.Run(() => input.GamepadStick = default);
        // An empty step gives the centred stick a frame to be noticed before the D-pad is used.
        Step(game, () => { });
        Assert.Same(game.Get<Slider>(SettingsPopup.MUSIC_SLIDER), game.Run(() => canvas.FocusedWidget));
        Step(game, () => input.Press(GamepadButton.DpadDown));
        Step(game, () => input.Press(GamepadButton.A));
        Assert.True(game.Run(() => game.Device.Window.IsFullscreen));

        Step(game, () => input.Press(GamepadButton.B));
        game.Seconds(0.3);
        Assert.False(game.Shown("PopupSetting/Root"));

        // Esc closes it the same way.
        game.Press(IngameScreen.SETTINGS);
        game.Seconds(0.3);
        Step(game, () => input.Press(Key.Escape));
        game.Seconds(0.3);
        Assert.False(game.Shown("PopupSetting/Root"));
    }

    /// <summary>
    /// Settings must be on disk before this is called. The 0.3 s let the card finish appearing, so
    /// that presses and key focus meet it in its final state.
    /// </summary>
    private GameDevice Open()
    {
        var game = GameDevice.Start(GameScreens.IngameScene, _folder.Path);
        game.Press(IngameScreen.SETTINGS);
        game.Seconds(0.3);
        return game;
    }

    /// <summary>
    /// The input is given inside the device's Run, and the single frame after it consumes it;
    /// without that frame a following check would see the old state.
    /// </summary>
    private static void Step(GameDevice game, Action input)
    {
        game.Run(input);
        game.Frames(1);
    }

    /// <summary>A press and release at a point along the slider's track, 0 at its left end, 1 at its right end.</summary>
    private static void PressAt(GameDevice game, string slider, float along)
    {
        var r = game.Run(() => game.Get<Widget>(slider).ScreenRect);
        // One pixel is kept free at both ends so the point stays inside the rectangle: for a width
        // of 200, 0 lands at X + 1 and 1 at X + 199.
        game.Host.Input.PointerPosition = new(r.X + 1 + (along * (r.Width - 2)), r.Y + (r.Height / 2));
        game.Frames(1);
        // Move, press and release each get their own frame, since a press and release set between
        // two frames would go unnoticed.
        game.Host.Input.PointerDown = true;
        game.Frames(1);
        game.Host.Input.PointerDown = false;
        game.Frames(1);
    }

    /// <summary>
    /// A window mode held in memory. Assigning IsFullscreen plays a change made by the window
    /// itself and is not counted; ToggleFullscreen flips the state and counts the request.
    /// </summary>
    private sealed class CountingWindow : IWindowMode
    {
        public bool IsFullscreen { get; set; }

        public int Toggles { get; private set; }

        public void ToggleFullscreen()
        {
            Toggles++;
            IsFullscreen = !IsFullscreen;
        }
    }
}
