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
    public Button? yesButton;
    /// <summary>The title label.</summary>
    public Label? titleText;
    /// <summary>The message label.</summary>
    public Label? messageText;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        if (titleText is not null)
        {
            titleText.Text = titlePopup;
        }

        if (messageText is not null)
        {
            messageText.Text = messagePopup;
        }

        yesButton?.OnClick.AddListener(ExitThroughController);
    }

    public override void OnDestroyed()
    {
        base.OnDestroyed();
        yesButton?.OnClick.RemoveAllListeners();
    }
}
