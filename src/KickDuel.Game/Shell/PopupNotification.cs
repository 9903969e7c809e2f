using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The exit confirmation: yes exits, close only hides.</summary>
public sealed class PopupNotification : BasePopup
{
    public string titlePopup = string.Empty;
    public string messagePopup = string.Empty;
    public Button? yesButton;
    public Label? titleText;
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
