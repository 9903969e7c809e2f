using KickDuel.Engine.Hosting;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Framework;

/// <summary>
/// The nickname screen: a stored nickname goes straight to the match screen; otherwise OK (enabled
/// while the field is not empty) makes the typed text the nickname, stores it and goes on.
/// Attach it after the field and the button are set: the stored nickname is read when it is created.
/// </summary>
public sealed class MGLoginHandler : Behaviour
{
    public const string NET_NICKNAME = "NET_NICKNAME";

    /// <summary>The field in which the player types a nickname.</summary>
    [Required]
    public TextInput m_inputText = null!;
    /// <summary>Confirms the typed nickname; enabled while the field is not empty.</summary>
    [Required]
    public Button m_okButton = null!;

    public override void OnCreated()
    {
        var stored = DeviceContext.Current.Settings.GetString(NET_NICKNAME, string.Empty);
        if (stored.Length > 0)
        {
            MultiplayerService.SetLocalNickName(stored);
            Device.Screens.Load(GameScreens.IngameScene);
        }
    }

    public override void OnFirstRun()
    {
        m_okButton.OnClick.AddListener(OnOkClicked);
        m_inputText.OnSubmit.AddListener(_ => m_okButton.Click());
        m_inputText.Focus();
    }

    public override void OnFrame()
    {
        m_okButton.Interactable = m_inputText.Text.Length > 0;
    }

    public void OnOkClicked()
    {
        var nick = m_inputText.Text;
        if (nick.Length == 0)
        {
            return;
        }

        MultiplayerService.SetLocalNickName(nick);
        var settings = Device.Settings;
        settings.SetString(NET_NICKNAME, nick);
        settings.Save();
        Device.Screens.Load(GameScreens.IngameScene);
    }
}
