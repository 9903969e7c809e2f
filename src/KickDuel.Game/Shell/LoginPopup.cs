using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>A plain login form: its button can be pressed once both fields hold more than white space; it acts on nothing itself.</summary>
public sealed class LoginPopup : BasePopup
{
    /// <summary>The object shown and hidden in place of the root.</summary>
    [Required]
    public SceneObject m_loginPopup = null!;
    /// <summary>The login button; pressable once both fields hold more than white space.</summary>
    [Required]
    public Button m_loginButton = null!;
    /// <summary>The user name field.</summary>
    [Required]
    public TextInput m_userNameField = null!;
    /// <summary>The password field.</summary>
    [Required]
    public TextInput m_passwordField = null!;

    public override void OnCreated()
    {
        base.OnCreated();
        m_loginButton.Interactable = false;
    }

    public override void OnFrame()
    {
        m_loginButton.Interactable = !string.IsNullOrWhiteSpace(m_userNameField.Text) && !string.IsNullOrWhiteSpace(m_passwordField.Text);
    }

    public override void Show() => m_loginPopup.SetActive(true);

    public override void Hide() => m_loginPopup.SetActive(false);

    public void Login()
    {
    }
}
