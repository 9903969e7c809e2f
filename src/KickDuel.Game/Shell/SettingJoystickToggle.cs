using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The joystick choice of the control mode: on while the mode is joystick.</summary>
public sealed class SettingJoystickToggle : ToggleButtonBase
{
    public override void OnEnabled()
    {
        m_SwitchToggle.IsOn = GameConfig.JoystickControl;
    }

    /// <summary>The chosen toggle stays on and cannot be pressed again; the other can.</summary>
    public void ToogleChange(bool valueChange)
    {
        m_SwitchToggle.IsOn = valueChange;
        m_SwitchToggle.Interactable = !valueChange;
    }
}
