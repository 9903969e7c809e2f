using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.StakeClient;

namespace KickDuel.Game.Shell;

/// <summary>
/// A password panel of the login screen: the login panel, or with a confirmation field the sign-up
/// panel. OK can be pressed once the fields are filled; Enter in any field presses it then, and before
/// that moves the cursor to the first empty field.
/// </summary>
public sealed class WGPLoginPanel : BasePopup
{
    /// <summary>The user name field; the login panel fills in the stored name.</summary>
    [Required]
    public TextInput m_userNameTextField = null!;
    /// <summary>The password field; emptied after a sign-in.</summary>
    [Required]
    public TextInput m_passwordTextField = null!;
    /// <summary>The password again; only the sign-up panel has one.</summary>
    public TextInput? m_passwordConfirmTextField;
    /// <summary>Sends the login or sign-up; pressable once the fields are filled.</summary>
    [Required]
    public Button m_okButton = null!;
    public bool m_isLogin = true;

    public WGPLoginPanel()
    {
        m_isLogin = true;
        m_overlay = true;
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        if (m_isLogin && WGPOrvoWalletUser.m_userName.Length > 0)
        {
            m_userNameTextField.Text = WGPOrvoWalletUser.m_userName;
        }

        m_userNameTextField.OnSubmit.AddListener(SubmitWhenFilled);
        m_passwordTextField.OnSubmit.AddListener(SubmitWhenFilled);
        m_passwordConfirmTextField?.OnSubmit.AddListener(SubmitWhenFilled);
    }

    public override void OnFrame()
    {
        m_okButton.Interactable = AreFill();
    }

    /// <summary>Both fields hold text, and the confirmation too where there is one.</summary>
    public bool AreFill()
    {
        if (m_userNameTextField.Text.Length == 0 || m_passwordTextField.Text.Length == 0)
        {
            return false;
        }

        return m_passwordConfirmTextField is null || m_passwordConfirmTextField.Text.Length > 0;
    }

    /// <summary>Shows the panel and puts the cursor in the first empty field.</summary>
    public override void Show()
    {
        base.Show();
        var first = m_userNameTextField is { Text.Length: > 0 } ? m_passwordTextField : m_userNameTextField;
        first.Focus();
    }

    /// <summary>Clears the typed passwords: nothing secret stays in a hidden field.</summary>
    public void ClearPasswords()
    {
        m_passwordTextField.SetTextWithoutNotify(string.Empty);
        m_passwordConfirmTextField?.SetTextWithoutNotify(string.Empty);
    }

    private void SubmitWhenFilled(string _)
    {
        if (AreFill())
        {
            // The text may have been filled in this very frame, before the frame's own update.
            m_okButton.Interactable = true;
            m_okButton.Click();
        }
        else if (FirstEmpty() is { } empty)
        {
            empty.Focus();
        }
    }

    private TextInput? FirstEmpty() =>
        m_userNameTextField.Text.Length == 0 ? m_userNameTextField
        : m_passwordTextField.Text.Length == 0 ? m_passwordTextField
        : m_passwordConfirmTextField is { Text.Length: 0 } again ? again
        : null;
}
