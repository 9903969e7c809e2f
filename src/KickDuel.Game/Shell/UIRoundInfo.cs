using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>One round marker of a player panel: its first child is the tick, shown exactly for a win.</summary>
public sealed class UIRoundInfo : Behaviour
{
    /// <summary>The tick, shown exactly for a win; the first child when not set.</summary>
    [Required]
    public SceneObject m_winTick = null!;
    public bool m_win;

    public override void OnCreated()
    {
        // The layout's marker carries its tick as the first child.
        if (Object.Children.Count > 0)
        {
            m_winTick ??= Object.Children[0];
        }

        m_winTick.SetActive(false);
    }

    public void SetInfo(bool win)
    {
        m_win = win;
        m_winTick.SetActive(win);
    }
}
