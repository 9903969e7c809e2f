using System.Globalization;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Shell;

/// <summary>The HUD's time label; values above the match time are ignored.</summary>
public sealed class CountDownTime : Behaviour
{
    public Label? m_LblTime;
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
