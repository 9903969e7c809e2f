using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// One target spot of a goal. Its pos index is the pick that travels; the highlighted spot shows red,
/// the others keep the colour their sprite had.
/// </summary>
public sealed class GoalTargetIndicator : Behaviour
{
    /// <summary>The pick this spot stands for: the number that travels to the other device.</summary>
    public int m_posIndex;
    /// <summary>The highlight colour, red at the sprite's own alpha.</summary>
    public Color SELECTED_COL = new(255, 0, 0);
    /// <summary>The spot's sprite; found on its object when not set.</summary>
    public Sprite? m_renderer;
    /// <summary>The sprite's own colour, restored when the spot is no longer highlighted.</summary>
    public Color m_color = Color.White;
    /// <summary>The spot is highlighted.</summary>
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
