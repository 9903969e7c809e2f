using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// The settings popup: effects and music volume (sliders, and optional on/off switches kept in step
/// with them) and the window's fullscreen mode. A volume at 0 is off.
/// </summary>
public sealed class PopupSetting : BasePopup
{
    /// <summary>Effects volume, 0 to 1.</summary>
    [Required]
    public Slider m_soundSlider = null!;
    /// <summary>Music volume, 0 to 1.</summary>
    [Required]
    public Slider m_musicSlider = null!;
    /// <summary>On while the window is fullscreen; a press switches through the window's own toggle.</summary>
    [Required]
    public Toggle m_fullscreenToggle = null!;
    public Label? m_soundValue;
    public Label? m_musicValue;
    /// <summary>Sound effects on or off; none in the settings card, whose slider goes down to off.</summary>
    public BaseSwitchButton? m_soundSwitch;
    /// <summary>Music on or off; none in the settings card.</summary>
    public BaseSwitchButton? m_musicSwitch;

    private bool m_windowFullscreen;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        ShowVolumes(SoundManager.GetSFXSound(), SoundManager.GetBgMusic());
        m_windowFullscreen = Device.Window.IsFullscreen;
        m_fullscreenToggle.SetIsOnWithoutNotify(m_windowFullscreen);

        m_soundSlider.OnValueChanged.AddListener(SoundSliderChangeValue);
        m_musicSlider.OnValueChanged.AddListener(MusicSliderChangeValue);
        m_fullscreenToggle.OnValueChanged.AddListener(FullscreenToggleChange);
        m_soundSwitch?.OnSwitchValueChange.AddListener(SoundSwitchChangeValue);
        m_musicSwitch?.OnSwitchValueChange.AddListener(MusicSwitchChangeValue);
    }

    /// <summary>F11 or Alt+Enter while the popup is up: the switch follows the window (only when the window changed, so a press is not undone before the window acts on it).</summary>
    public override void OnFrame()
    {
        var fullscreen = Device.Window.IsFullscreen;
        if (fullscreen != m_windowFullscreen)
        {
            m_windowFullscreen = fullscreen;
            m_fullscreenToggle.SetIsOnWithoutNotify(fullscreen);
        }
    }

    public void SoundSliderChangeValue(float value)
    {
        SoundManager.Instance?.SetSFXSoundVolume(value);
        ShowVolumes(SoundManager.GetSFXSound(), null);
    }

    public void MusicSliderChangeValue(float value)
    {
        SoundManager.Instance?.SetBgMusicVolume(value);
        ShowVolumes(null, SoundManager.GetBgMusic());
    }

    public void SoundSwitchChangeValue(bool isOn)
    {
        SoundManager.Instance?.SetSFXSoundVolume(isOn ? 1.0f : 0.0f);
        ShowVolumes(SoundManager.GetSFXSound(), null);
    }

    public void MusicSwitchChangeValue(bool isOn)
    {
        SoundManager.Instance?.SetBgMusicVolume(isOn ? 1.0f : 0.0f);
        ShowVolumes(null, SoundManager.GetBgMusic());
    }

    public void FullscreenToggleChange(bool isOn)
    {
        if (isOn != Device.Window.IsFullscreen)
        {
            Device.Window.ToggleFullscreen();
        }
    }

    private void ShowVolumes(float? sound, float? music)
    {
        if (sound is { } s)
        {
            Show(s, m_soundSlider, m_soundValue, m_soundSwitch);
        }

        if (music is { } m)
        {
            Show(m, m_musicSlider, m_musicValue, m_musicSwitch);
        }
    }

    private static void Show(float volume, Slider slider, Label? value, BaseSwitchButton? onOff)
    {
        slider.SetValueWithoutNotify(volume);
        if (value is not null)
        {
            value.Text = MathF.Round(volume * 100).ToString(CultureInfo.InvariantCulture) + "%";
        }

        onOff?.Show(volume > 0);
    }
}
