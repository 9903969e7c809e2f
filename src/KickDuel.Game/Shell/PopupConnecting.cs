using System.Collections;
using KickDuel.Engine.Sequences;
using KickDuel.Engine.Ui;

namespace KickDuel.Game.Shell;

/// <summary>The searching/connecting popup: its caption followed by a run of 0 to 3 dots, one step every 0.3 s.</summary>
public sealed class PopupConnecting : BasePopup
{
    public const string Dot = ".";
    public const string Connecting = "Searching for room";
    public const int MaxCountDot = 3;
    public const float DOT_STEP_SECONDS = 0.3f;

    /// <summary>The caption and its dots.</summary>
    public Label? m_LblConnecting;
    /// <summary>The caption to show instead of the default one; empty for the default.</summary>
    public string OverrideConnecting = string.Empty;
    /// <summary>Dots shown now, 0 to 3.</summary>
    public int m_CountDot;
    /// <summary>The run of dots shown after the caption.</summary>
    public string m_Dot = string.Empty;

    private Sequence? m_dotSequence;

    public override void OnFirstRun()
    {
        base.OnFirstRun();
        if (m_BtnClose is not null)
        {
            AddCloseListener(LeaveThroughController);
        }
    }

    public override void Show()
    {
        base.Show();
        StopSequence(m_dotSequence);
        m_dotSequence = StartSequence(DotSequence());
    }

    public override void Hide()
    {
        base.Hide();
        StopSequence(m_dotSequence);
        m_dotSequence = null;
    }

    private IEnumerator DotSequence()
    {
        while (true)
        {
            m_CountDot = m_CountDot + 1 >= MaxCountDot + 1 ? 0 : m_CountDot + 1;
            m_Dot = string.Concat(Enumerable.Repeat(Dot, m_CountDot));
            if (m_LblConnecting is not null)
            {
                m_LblConnecting.Text = (OverrideConnecting.Length > 0 ? OverrideConnecting : Connecting) + m_Dot;
            }

            yield return Wait.Seconds(DOT_STEP_SECONDS);
        }
    }
}
