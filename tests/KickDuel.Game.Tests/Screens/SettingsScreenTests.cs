using KickDuel.Engine.Scene;
using KickDuel.Engine.Services;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Screens;
using KickDuel.Game.Shell;
using KickDuel.Game.Tests.Support;

namespace KickDuel.Game.Tests.Screens;

public sealed class SettingsScreenTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Defaults_then_switches_and_mode_kept_across_a_restart()
    {
        var game = Open();
        // Nothing was stored: the popup's first run wrote the current mode (drag) back.
        Assert.Equal(0, new SettingsStore(Path.Combine(_folder.Path, "config", SettingsStore.FileName)).GetInt("JoystickControl", -1));
        Assert.True(game.Shown("PopupSetting/Root"));
        Assert.True(game.Shown("SoundSwitch/On") && game.Shown("MusicSwitch/On"));
        Assert.True(game.Run(() => game.Get<Toggle>(SettingsPopup.DRAG_TOGGLE).IsOn && !game.Get<Toggle>(SettingsPopup.JOYSTICK_TOGGLE).IsOn));

        game.Press(SettingsPopup.SOUND_SWITCH);
        game.Press(SettingsPopup.MUSIC_SWITCH);
        game.Press(SettingsPopup.JOYSTICK_TOGGLE);
        Assert.True(game.Shown("SoundSwitch/Off") && !game.Shown("SoundSwitch/On"));
        game.Run(() =>
        {
            Assert.True(SoundManager.IsSoundMute);
            Assert.Equal(0f, SoundManager.Instance!.m_BgMusic!.Volume);
            Assert.True(GameConfig.JoystickControl);
            Assert.False(game.Get<Toggle>(SettingsPopup.DRAG_TOGGLE).IsOn);
            Assert.False(game.Get<Toggle>(SettingsPopup.JOYSTICK_TOGGLE).Interactable);
        });
        var stored = new SettingsStore(Path.Combine(_folder.Path, "config", SettingsStore.FileName));
        Assert.Equal((0f, 0f, 1), (stored.GetFloat("SoundVolume", -1), stored.GetFloat("MusicVolume", -1), stored.GetInt("JoystickControl", -1)));

        var again = Open();
        Assert.True(again.Shown("SoundSwitch/Off") && again.Shown("MusicSwitch/Off"));
        again.Run(() =>
        {
            Assert.False(SoundManager.IsSoundMute); // the mute flag starts off every run
            Assert.Equal(0f, SoundManager.Instance!.m_SfxEffect!.Volume);
            Assert.True(again.Get<Toggle>(SettingsPopup.JOYSTICK_TOGGLE).IsOn);
            Assert.False(again.Get<Toggle>(SettingsPopup.DRAG_TOGGLE).IsOn);
        });

        again.Press(SettingsPopup.SOUND_SWITCH);
        Assert.Equal(1f, new SettingsStore(stored.FilePath).GetFloat("SoundVolume", -1));
        again.Press(SettingsPopup.CLOSE);
        again.Seconds(0.3);
        Assert.False(again.Shown("PopupSetting/Root"));
    }

    [Fact]
    public void The_two_control_mode_stores_the_separate_toggle_wins_on_its_screen()
    {
        var game = GameDevice.Start(GameScreens.IngameScene, _folder.Path);
        game.Run(() =>
        {
            var settings = game.Device.Settings;
            settings.SetInt(SwitchControlMode.KEY_CONTROL_MODE, 1);
            settings.SetInt(GameConfig.KEY_JOYSTICK_CONTROL, 0);
            var toggle = WidgetFactory.Toggle("ModeToggle", null, false);
            var label = new SceneObject("ModeLabel").AddBehaviour<Label>();
            toggle.Object.Attach(new SwitchControlMode { m_SwitchToggle = toggle, m_LblText = label });
        });
        game.Frames(1);
        game.Run(() =>
        {
            Assert.Equal(SwitchControlMode.JoyStick, game.Text("ModeLabel"));
            Assert.True(GameConfig.JoystickControl);

            game.Get<Toggle>("ModeToggle").IsOn = false;
            Assert.Equal(SwitchControlMode.DragControl, game.Text("ModeLabel"));
            Assert.Equal((0, 0), (game.Device.Settings.GetInt("ControlMode", -1), game.Device.Settings.GetInt("JoystickControl", -1)));
        });

        // The settings popup's first run writes the current mode back unchanged.
        game.Run(() => GameConfig.JoystickControl = true);
        var fresh = GameDevice.Start(GameScreens.IngameScene, _folder.Path);
        fresh.Run(() => Assert.Equal(1, fresh.Device.Settings.GetInt("JoystickControl", -1)));
    }

    private GameDevice Open()
    {
        var game = GameDevice.Start(GameScreens.IngameScene, _folder.Path);
        game.Press(IngameScreen.SETTINGS);
        game.Seconds(0.3);
        return game;
    }
}
