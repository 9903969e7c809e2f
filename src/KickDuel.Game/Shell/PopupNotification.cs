using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The exit confirmation: yes exits, close only hides.</summary>
public sealed class PopupNotification : BasePopup
{
    /// <summary>The title written into the title label when the popup first runs.</summary>
    public string titlePopup = string.Empty;
    /// <summary>The message written into the message label when the popup first runs.</summary>
    public string messagePopup = string.Empty;
    /// <summary>Confirms and leaves through the controller's exit.</summary>
    [Required]
    public Button yesButton = null!;
    /// <summary>The title label.</summary>
    [Required]
    public Label titleText = null!;
    /// <summary>The message label.</summary>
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
