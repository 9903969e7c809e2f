using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// One target spot of a goal. Its pos index is the pick that travels; the highlighted spot shows red,
/// the others keep the colour their sprite had.
/// </summary>
public sealed class GoalTargetIndicator : Behaviour
{
    public int m_posIndex;
    public Color SELECTED_COL = new(255, 0, 0);
    public Sprite? m_renderer;
    public Color m_color = Color.White;
    public bool m_selected;

    private bool _coloursTaken;

    // The layout colours the sprite after attaching: its colours are read once everything exists.
    public override void OnFirstRun() => TakeColours();

    public void Selected()
    {
        TakeColours();
        if (m_renderer is not null)
        {
            m_renderer.Color = SELECTED_COL;
        }

        m_selected = true;
    }

    public void UnSelected()
    {
        TakeColours();
        if (m_renderer is not null)
        {
            m_renderer.Color = m_color;
        }

        m_selected = false;
    }

    public bool IsSelected() => m_selected;

    public void ResetMe() => UnSelected();

    private void TakeColours()
    {
        if (_coloursTaken)
        {
            return;
        }

        _coloursTaken = true;
        m_renderer ??= Object.GetBehaviour<Sprite>();
        if (m_renderer is not null)
        {
            m_color = m_renderer.Color;
            SELECTED_COL = SELECTED_COL with { A = m_color.A };
        }
    }
}
