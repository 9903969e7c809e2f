using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Penalty;

/// <summary>
/// The effects of one role view, read from its shot every frame: a puff of dust when the ball leaves,
/// "GOAL!" with the net rippling (and confetti when the local player scored), or "SAVED!" with a
/// flash at the gloves; then the kicker cheers or hangs its head. The kicker's state animation keeps
/// track 0 (in the kick view the game never changes it), so the shown kick and the reaction play on a
/// higher track over it until the view is reset.
/// </summary>
public sealed class MatchEffects : Behaviour
{
    /// <summary>The animation track of the shown kick; track 0 belongs to the figure's state.</summary>
    public const int OVERLAY_TRACK = 1;

    [Required]

    public StateMatch m_view = null!;
    [Required]
    public ParticleEmitter m_dust = null!;
    /// <summary>Only the view where the local player scores has confetti.</summary>
    public ParticleEmitter? m_confetti;
    [Required]
    public PopText m_pop = null!;
    [Required]
    public BurstView m_ripple = null!;
    [Required]
    public BurstView m_flash = null!;

    /// <summary>A goal in this view is the local player's goal.</summary>
    public bool m_localScores;

    /// <summary>Show the kick on the kicker figure's overlay track (the kick view).</summary>
    public bool m_kickOverlay;

    private bool m_kicked;
    private bool m_ended;
    private bool m_goal;
    private bool m_reacted;

    // A view that hides (the role swap) ends its effects; its next shot starts fresh.
    public override void OnDisabled()
    {
        m_pop.Hide();
        m_kicked = false;
        m_ended = false;
        m_reacted = false;
    }

    public override void OnFrame()
    {
        var ball = m_view.m_ball;
        if (!ball.IsAlive)
        {
            return;
        }

        if (!ball.m_go)
        {
            // Reset: the next shot plays its effects again.
            if (m_kicked)
            {
                m_pop.Hide();
            }

            m_kicked = false;
            m_ended = false;
            m_reacted = false;
            ClearOverlay();
            return;
        }

        var at = new Vector2(ball.Object.Position.X, ball.Object.Position.Y);
        if (!m_kicked && Vector3.Distance(ball.Object.Position, ball.m_worldMode ? ball.m_orgPos : ball.Object.Parent!.TransformPoint(ball.m_orgPos)) > 1e-3f)
        {
            m_kicked = true;
            Kicked();
        }

        if (!m_ended && (ball.m_inGoalPos || ball.m_randomPos))
        {
            m_ended = true;
            m_goal = ball.m_inGoalPos;
            if (ball.m_inGoalPos)
            {
                Goal(at);
            }
            else
            {
                Saved(at);
            }
        }

        React();
    }

    private void Kicked()
    {
        m_dust.Play();
        if (m_kickOverlay && m_view.m_kicker.m_skeleton?.State is { } state)
        {
            var name = m_view.m_ballTargetPosIndex switch
            {
                0 => PenaltyFigures.KICK_LEFT,
                2 => PenaltyFigures.KICK_RIGHT,
                _ => PenaltyFigures.KICK_UP,
            };
            if (state.Data.FindAnimation(name) is { } anim)
            {
                state.SetAnimation(OVERLAY_TRACK, anim, false);
            }
        }
    }

    private void Goal(Vector2 at)
    {
        m_pop.Show("GOAL!", m_localScores ? PenaltyPalette.GOLD : PenaltyPalette.OPPONENT);
        m_ripple.Show(at);
        if (m_localScores)
        {
            m_confetti?.Play();
        }
    }

    private void Saved(Vector2 at)
    {
        m_pop.Show("SAVED!", m_localScores ? Color.White : PenaltyPalette.GOLD);
        m_flash.Show(at);
    }

    /// <summary>Once the kick has played out, the kicker cheers a goal or hangs its head at a save, until the reset.</summary>
    private void React()
    {
        if (!m_ended || m_reacted || m_view.m_kicker.m_skeleton?.State is not { } state)
        {
            return;
        }

        if (state.GetCurrent(OVERLAY_TRACK) is { IsComplete: false } || state.GetCurrent(0) is { Loop: false, IsComplete: false })
        {
            return;
        }

        m_reacted = true;
        if (state.Data.FindAnimation(m_goal ? PenaltyFigures.WIN : PenaltyFigures.LOSE) is { } anim)
        {
            state.SetAnimation(OVERLAY_TRACK, anim, false);
        }
    }

    private void ClearOverlay()
    {
        if (m_view.m_kicker.m_skeleton?.State is { } state && state.GetCurrent(OVERLAY_TRACK) is not null)
        {
            state.ClearTrack(OVERLAY_TRACK);
        }
    }
}
