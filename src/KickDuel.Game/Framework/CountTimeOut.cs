namespace KickDuel.Game.Framework;

/// <summary>A small timer advanced by its owner's step; it fires once per <see cref="Start"/>.</summary>
public sealed class CountTimeOut
{
    public float m_CurrTime;
    public bool m_Counting;
    public Action? OnTimeOutHandle;

    public float TimeOut { get; set; }

    public bool Counting => m_Counting;

    public void Start(float time)
    {
        TimeOut = time;
        m_Counting = true;
        m_CurrTime = 0;
    }

    public void Stop()
    {
        m_Counting = false;
        m_CurrTime = 0;
    }

    /// <summary>On expiry counting stops, the time counted so far stays, and the handler runs.</summary>
    public void Update(float deltaTime)
    {
        if (!m_Counting)
        {
            return;
        }

        m_CurrTime += deltaTime;
        if (m_CurrTime >= TimeOut)
        {
            m_Counting = false;
            OnTimeOutHandle?.Invoke();
        }
    }
}
