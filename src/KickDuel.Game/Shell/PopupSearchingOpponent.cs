using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The spinning search indicator: turns counter-clockwise at a steady speed in degrees per second.</summary>
public sealed class PopupSearchingOpponent : BasePopup
{
    public const float m_Speed = 10.0f;

    /// <summary>The indicator that spins.</summary>
    public Widget? m_Loading;

    public override void OnFrame()
    {
        if (m_Loading is not null)
        {
            m_Loading.Object.LocalRotation += m_Speed * Time.DeltaTime;
        }
    }
}
