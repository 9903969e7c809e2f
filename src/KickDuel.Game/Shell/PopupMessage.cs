using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>A one-line message; its close button hides it and then leaves (asking first during a match).</summary>
public class PopupMessage : BasePopup
{
    /// <summary>The message text.</summary>
    public Label? m_LblInfo;

    public string Info
    {
        set
        {
            if (m_LblInfo is not null)
            {
                m_LblInfo.Text = value;
            }
        }
    }

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        AddCloseListener(LeaveThroughController);
    }
}
