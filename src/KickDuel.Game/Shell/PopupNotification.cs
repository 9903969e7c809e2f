using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The exit confirmation: yes exits, close only hides.</summary>
public sealed class PopupNotification : BasePopup
{
    public string titlePopup = string.Empty;
    public string messagePopup = string.Empty;
    [Required]
    public Button yesButton = null!;
    [Required]
    public Label titleText = null!;
    [Required]
    public Label messageText = null!;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        titleText.Text = titlePopup;
        messageText.Text = messagePopup;
        yesButton.OnClick.AddListener(ExitThroughController);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        yesButton.OnClick.RemoveAllListeners();
    }
}
