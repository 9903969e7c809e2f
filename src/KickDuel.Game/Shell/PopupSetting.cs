using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The settings popup: sound and music switches, and the control mode.</summary>
public sealed class PopupSetting : BasePopup
{
    /// <summary>Sound effects on or off.</summary>
    public BaseSwitchButton? m_soundSwitch;
    /// <summary>Music on or off.</summary>
    public BaseSwitchButton? m_musicSwitch;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        if (m_soundSwitch is not null)
        {
            m_soundSwitch.IsOn = SoundManager.GetSFXSound() > 0;
        }

        if (m_musicSwitch is not null)
        {
            m_musicSwitch.IsOn = SoundManager.GetBgMusic() > 0;
        }

        // Writes the current mode back.
        if (GameConfig.JoystickControl)
        {
            JoytickToggleChange(true);
        }
        else
        {
            DragToggleChange(true);
        }

        m_soundSwitch?.OnSwitchValueChange.AddListener(SoundSwitchChangeValue);
        m_musicSwitch?.OnSwitchValueChange.AddListener(MusicSwitchChangeValue);
    }

    public void JoytickToggleChange(bool isToggle) => GameConfig.JoystickControl = isToggle;

    public void DragToggleChange(bool isToggle) => GameConfig.JoystickControl = !isToggle;

    public void SoundSwitchChangeValue(bool isOn) => SoundManager.Instance?.SetSFXSoundVolume(isOn ? 1.0f : 0.0f);

    public void MusicSwitchChangeValue(bool isOn) => SoundManager.Instance?.SetBgMusicVolume(isOn ? 1.0f : 0.0f);
}
