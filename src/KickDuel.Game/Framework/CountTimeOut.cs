namespace KickDuel.Game.Framework;

/// <summary>A small timer advanced by its owner's step; it fires once per <see cref="Start"/>.</summary>
public sealed class CountTimeOut
{
    /// <summary>Seconds counted since the last start; kept when it fires, 0 after a stop.</summary>
    public float m_CurrTime;
    /// <summary>True from a start until it fires or is stopped.</summary>
    public bool m_Counting;

    // Summed in double: past 2^17 s a float sum gains less than a 0.02 s step, so a long wait would run late.
    private double m_elapsed;
    /// <summary>Runs once when the counted time reaches the time-out; none to fire silently.</summary>
    public Action? OnTimeOutHandle;

    public float TimeOut { get; set; }

    public bool Counting => m_Counting;

    public void Start(float time)
    {
        TimeOut = time;
        m_Counting = true;
        m_CurrTime = 0;
        m_elapsed = 0;
    }

    public void Stop()
    {
        m_Counting = false;
        m_CurrTime = 0;
        m_elapsed = 0;
    }

    /// <summary>On expiry counting stops, the time counted so far stays, and the handler runs.</summary>
    public void Update(float deltaTime)
    {
        if (!m_Counting)
        {
            return;
        }

        m_elapsed += deltaTime;
        m_CurrTime = (float)m_elapsed;
        if (m_elapsed >= TimeOut)
        {
            m_Counting = false;
            OnTimeOutHandle?.Invoke();
        }
    }
}
