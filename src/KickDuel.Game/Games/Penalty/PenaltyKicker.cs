using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The kicker figure: stands still and shows the kick through its animation.</summary>
public sealed class PenaltyKicker : MoveObj
{
    /// <summary>The kicker's animated figure.</summary>
    public Figure? m_skeleton;
    /// <summary>The animation of each state, indexed by KickerState.</summary>
    public string[] m_animations = ["idle", "kick_right", "kick_left", "kick_up", "lose", "run", "win"];
    /// <summary>Whether each state's animation loops, in the same order.</summary>
    public bool[] m_isLoopAnimations = [true, false, false, false, false, true, false];
    /// <summary>The state whose animation plays; INVALID before the first kick and after a reset.</summary>
    public KickerState m_state = KickerState.INVALID;

    public void SetState(KickerState state)
    {
        if (state == KickerState.INVALID || state == m_state)
        {
            return;
        }

        m_state = state;
        var i = (int)state;
        if (i < 0 || i >= m_animations.Length)
        {
            return;
        }

        var loop = i < m_isLoopAnimations.Length && m_isLoopAnimations[i];
        FigureTrack.Play(m_skeleton, m_animations[i], loop, nameof(PenaltyKicker));
    }

    // The pose is kept until the next kick; clearing the state lets that kick always apply.
    public override void ResetMe()
    {
        base.ResetMe();
        m_state = KickerState.INVALID;
    }
}
