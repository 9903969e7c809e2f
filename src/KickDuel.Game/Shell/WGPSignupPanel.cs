using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>A sign-up form whose OK can only be pressed when the name is given and both passwords match.</summary>
public sealed class WGPSignupPanel : Behaviour
{
    /// <summary>The user name field.</summary>
    public TextInput? m_userNameTextField;
    /// <summary>The password field.</summary>
    public TextInput? m_passwordTextField;
    /// <summary>The password again; it must match.</summary>
    public TextInput? m_confirmPasswordTextField;
    /// <summary>Sends the sign-up; pressable once the name is given and both passwords match.</summary>
    public Button? m_okButton;

    public override void OnFrame()
    {
        if (m_okButton is not null)
        {
            m_okButton.Interactable = AreFill();
        }
    }

    public bool AreFill() =>
        m_userNameTextField is { Text.Length: > 0 }
        && m_passwordTextField is { Text.Length: > 0 } password
        && m_confirmPasswordTextField is { Text.Length: > 0 } confirm
        && password.Text == confirm.Text;
}
