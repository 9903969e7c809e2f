using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>One round marker of a player panel: its first child is the tick, shown exactly for a win.</summary>
public sealed class UIRoundInfo : Behaviour
{
    /// <summary>The tick, shown exactly for a win; the first child when not set.</summary>
    public SceneObject? m_winTick;
    /// <summary>The round this marker stands for was won.</summary>
    public bool m_win;

    public override void OnCreated()
    {
        if (m_winTick is null && Object.Children.Count > 0)
        {
            m_winTick = Object.Children[0];
        }

        m_winTick?.SetActive(false);
    }

    public void SetInfo(bool win)
    {
        m_win = win;
        m_winTick?.SetActive(win);
    }
}
