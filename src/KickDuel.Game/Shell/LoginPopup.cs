using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>A plain login form: its button can be pressed once both fields hold more than white space; it acts on nothing itself.</summary>
public sealed class LoginPopup : BasePopup
{
    /// <summary>The object shown and hidden in place of the root.</summary>
    public SceneObject? m_loginPopup;
    /// <summary>The login button; pressable once both fields hold more than white space.</summary>
    public Button? m_loginButton;
    /// <summary>The user name field.</summary>
    public TextInput? m_userNameField;
    /// <summary>The password field.</summary>
    public TextInput? m_passwordField;

    public override void OnCreated()
    {
        base.OnCreated();
        if (m_loginButton is not null)
        {
            m_loginButton.Interactable = false;
        }
    }

    public override void OnFrame()
    {
        if (m_loginButton is not null)
        {
            m_loginButton.Interactable = !string.IsNullOrWhiteSpace(m_userNameField?.Text) && !string.IsNullOrWhiteSpace(m_passwordField?.Text);
        }
    }

    public override void Show() => m_loginPopup?.SetActive(true);

    public override void Hide() => m_loginPopup?.SetActive(false);

    public void Login()
    {
    }
}
