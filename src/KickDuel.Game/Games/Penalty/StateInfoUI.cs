using KickDuel.Engine.Ui;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Penalty;

/// <summary>A player panel with a state line, which is written but only shown by the layout.</summary>
public sealed class StateInfoUI : InfoUI
{
    /// <summary>The state line; written by SetState, hidden when the panel first runs.</summary>
    public Label? m_stateInfoText;

    public override void OnFirstRun()
    {
        Active(true);
        m_stateInfoText?.Object.SetActive(false);
    }

    public void SetState(string state)
    {
        if (m_stateInfoText is not null)
        {
            m_stateInfoText.Text = state;
        }
    }
}
