using KickDuel.Engine.Hosting;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>
/// A control-mode toggle with its own store "ControlMode": when it first runs, the mode it last wrote
/// is copied into <see cref="GameConfig.JoystickControl"/>, so on a screen that holds it that mode wins.
/// </summary>
public sealed class SwitchControlMode : ToggleButtonBase
{
    public const string KEY_CONTROL_MODE = "ControlMode";
    public const string DragControl = "Drag";
    public const string JoyStick = "JoyStick";

    public override void OnFirstRun()
    {
        var mode = DeviceContext.Current.Settings.GetInt(KEY_CONTROL_MODE, 0) > 0;
        GameConfig.JoystickControl = mode;
        FillInfo(mode);
    }

    public override void OnValueChanged(bool value)
    {
        GameConfig.JoystickControl = value;
        var settings = DeviceContext.Current.Settings;
        settings.SetInt(KEY_CONTROL_MODE, value ? 1 : 0);
        settings.Save();
        FillInfo(value);
    }

    public void FillInfo(bool value)
    {
        m_SwitchToggle.IsOn = value;

        if (m_LblText is not null)
        {
            m_LblText.Text = value ? JoyStick : DragControl;
        }
    }
}
