using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Penalty;

/// <summary>The keeper figure: slides sideways to its target during a shot and plays its state's animation.</summary>
public sealed class PenaltyGKeeper : MoveObj
{
    /// <summary>The keeper's animated figure.</summary>
    public Figure? m_skel;
    /// <summary>Animation of the idle state, looped.</summary>
    public string IDLE_ANIM = "idle";
    /// <summary>Animation of the crouch before the shot, looped.</summary>
    public string PRECATCH_ANIM = "precatch";
    /// <summary>Animation of the jump up, for the centre spot; played once.</summary>
    public string JUMPUP_ANIM = "jump_up";
    /// <summary>Animation of the dive to the left, played once.</summary>
    public string JUMPLEFT_ANIM = "jump_left";
    /// <summary>Animation of the dive to the right, played once.</summary>
    public string JUMPRIGHT_ANIM = "jump_right";
    /// <summary>The state whose animation plays; Invalid before the first.</summary>
    public KeeperState m_state = KeeperState.Invalid;

    public void SetState(KeeperState state)
    {
        if (state == m_state)
        {
            return;
        }

        m_state = state;
        switch (state)
        {
            case KeeperState.Idle: Play(IDLE_ANIM, true); break;
            case KeeperState.PreCatch: Play(PRECATCH_ANIM, true); break;
            case KeeperState.JumpUp: Play(JUMPUP_ANIM, false); break;
            case KeeperState.JumpLeft: Play(JUMPLEFT_ANIM, false); break;
            case KeeperState.JumpRight: Play(JUMPRIGHT_ANIM, false); break;
        }
    }

    // A dive plays once; then the figure idles.
    public override void OnFrame()
    {
        if (m_state is not (KeeperState.Idle or KeeperState.PreCatch) && !MGHelper.IsSkelAnimationRunning(m_skel))
        {
            SetState(KeeperState.Idle);
        }
    }

    private void Play(string name, bool loop) => FigureTrack.Play(m_skel, name, loop, nameof(PenaltyGKeeper));
}
