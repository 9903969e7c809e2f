using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The HUD's readout of one match value (the managers pass the round); values above the match time are ignored.</summary>
public sealed class CountDownTime : Behaviour
{
    /// <summary>The label that shows the value; without one the value is only kept.</summary>
    public Label? m_LblTime;
    /// <summary>The last value taken; the match managers pass the current round, counted from 1.</summary>
    public float m_CurrentTime;

    public void UpdateTimer(float currTimer)
    {
        if (currTimer > GameConfig.GameTime)
        {
            return;
        }

        m_CurrentTime = currTimer;
        if (m_LblTime is not null)
        {
            m_LblTime.Text = currTimer.ToString(CultureInfo.InvariantCulture);
        }
    }
}
