using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The drag choice of the control mode: on while the mode is drag.</summary>
public sealed class SettingDragToggle : ToggleButtonBase
{
    public override void OnEnabled()
    {
        m_SwitchToggle.IsOn = !GameConfig.JoystickControl;
    }

    public void ToogleChange(bool valueChange)
    {
        m_SwitchToggle.IsOn = valueChange;
        m_SwitchToggle.Interactable = !valueChange;
    }
}
