using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The settings popup: sound and music switches, and the control mode.</summary>
public sealed class PopupSetting : BasePopup
{
    /// <summary>Sound effects on or off.</summary>
    [Required]
    public BaseSwitchButton m_soundSwitch = null!;
    /// <summary>Music on or off.</summary>
    [Required]
    public BaseSwitchButton m_musicSwitch = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        m_soundSwitch.IsOn = SoundManager.GetSFXSound() > 0;
        m_musicSwitch.IsOn = SoundManager.GetBgMusic() > 0;

        // Writes the current mode back.
        if (GameConfig.JoystickControl)
        {
            JoytickToggleChange(true);
        }
        else
        {
            DragToggleChange(true);
        }

        m_soundSwitch.OnSwitchValueChange.AddListener(SoundSwitchChangeValue);
        m_musicSwitch.OnSwitchValueChange.AddListener(MusicSwitchChangeValue);
    }

    public void JoytickToggleChange(bool isToggle) => GameConfig.JoystickControl = isToggle;

    public void DragToggleChange(bool isToggle) => GameConfig.JoystickControl = !isToggle;

    public void SoundSwitchChangeValue(bool isOn) => SoundManager.Instance?.SetSFXSoundVolume(isOn ? 1.0f : 0.0f);

    public void MusicSwitchChangeValue(bool isOn) => SoundManager.Instance?.SetBgMusicVolume(isOn ? 1.0f : 0.0f);
}
