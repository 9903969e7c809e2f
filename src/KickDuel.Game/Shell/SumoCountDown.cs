using System.Globalization;
using System.Numerics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>
/// The big "3", "2", "1", "GO" that opens a round, or the round's own time count. It does not advance by itself: its owner calls
/// <see cref="OnUpdate"/> with its step (the match clock's tick, or the frame time), so a count driven
/// by the match clock stops when the clock stops. Running exactly while its object is shown.
/// </summary>
public sealed class SumoCountDown : Behaviour
{
    /// <summary>The number the count starts from.</summary>
    public int m_maxCount = 3;
    /// <summary>Seconds left of the count (the final word runs three times as fast); at or below 0 it ends.</summary>
    public float m_countDownTimer = -1;
    /// <summary>The label that shows the numbers and the final word.</summary>
    public Label? m_text;
    /// <summary>The number shown now.</summary>
    public int m_counter;
    /// <summary>The final word, shown after 1.</summary>
    public string m_actionString = "GO";
    /// <summary>Runs once when the count ends; set by each start.</summary>
    public Action? m_onFinishingCallback;

    public void StartCount(Action? callback)
    {
        m_countDownTimer = m_maxCount + 1;
        m_counter = m_maxCount;
        SetText(m_counter.ToString(CultureInfo.InvariantCulture));
        Object.SetActive(true);
        m_onFinishingCallback = callback;
    }

    /// <summary>The next update ends the count, and still runs the callback.</summary>
    public void StopCount() => m_countDownTimer = -1;

    public bool IsFinished() => !Object.ActiveSelf;

    /// <summary>The count is down and its final word ("GO", "TIME!") shows.</summary>
    public bool IsOnFinalWord => Object.ActiveSelf && m_countDownTimer < 1;

    public void OnUpdate(float deltaTime)
    {
        if (!Object.ActiveSelf)
        {
            return;
        }

        if (m_countDownTimer <= 0)
        {
            Object.SetActive(false);
            m_onFinishingCallback?.Invoke();
        }

        // The final word lasts a third of a second.
        m_countDownTimer -= m_countDownTimer >= 1 ? deltaTime : 3 * deltaTime;
        var f = Math.Clamp(m_countDownTimer % 1f, 0f, 1f);
        var whole = (int)m_countDownTimer;
        if (m_counter != whole)
        {
            if (m_counter == 1)
            {
                SetText(m_actionString);
            }
            else
            {
                m_counter = whole;
                SetText(m_counter.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (m_text is not null)
        {
            var s = ((1 - f) * 2) + 1;
            m_text.Object.LocalScale = new Vector3(s, s, s);
            m_text.Color = m_text.Color.WithAlpha(f);
        }
    }

    private void SetText(string text)
    {
        if (m_text is not null)
        {
            m_text.Text = text;
        }
    }
}
