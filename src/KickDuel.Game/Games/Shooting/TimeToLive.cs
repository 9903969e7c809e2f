using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Shooting;

/// <summary>Hides its object a fixed time after it was shown; a time of 0 or less never hides it.</summary>
public sealed class TimeToLive : Behaviour
{
    /// <summary>Seconds the object stays shown; 0 or less keeps it.</summary>
    public float time;
    /// <summary>Seconds left before the object hides; set from time each time it is shown.</summary>
    public float m_CurrTime;

    public override void OnEnabled() => m_CurrTime = time;

    public override void OnFrame()
    {
        if (m_CurrTime <= 0)
        {
            return;
        }

        m_CurrTime -= Time.DeltaTime;
        if (m_CurrTime <= 0)
        {
            Object.SetActive(false);
        }
    }
}
