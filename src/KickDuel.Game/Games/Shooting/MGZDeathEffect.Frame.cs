/*
 * Plays the effect frame by frame in one of two modes, then hides its object. Damage mode only
 * waits for the animation and particles to end; the other flies the move effect from start to end
 * position, then swaps it for the end effect and waits that out.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Shooting;

public sealed partial class MGZDeathEffect
{
    public override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (m_damage)
        {
            if (!MGHelper.IsSkelAnimationRunning(m_skelEx) && !IsLive(m_damageEffect))
            {
                Object.SetActive(false);
                return;
            }
        }
        else if (m_moveEffectTriggered)
        {
            // The step below can overshoot 1; limiting it here makes the flight land exactly on
            // m_endPos.
            m_movementFactor = MathF.Min(m_movementFactor, 1f);
            var at = m_startPos + ((m_endPos - m_startPos) * m_movementFactor);
            Place(m_moveEffect, at);
            Place(m_endEffect, at);
            if (m_movementFactor >= 1f)
            {
                if (!m_endEffectTriggered)
                {
                    // Set on the arrival frame, so the end effect is first tested for being over a
                    // frame after it starts.
                    m_endEffectTriggered = true;
                    m_moveEffect?.Stop();
                    m_endEffect?.Play();
                }
                else if (!IsLive(m_endEffect))
                {
                    Object.SetActive(false);
                    return;
                }
            }

            m_movementFactor += dt * m_movementSpeedFactor;
            m_movementSpeedFactor = MathF.Min(m_movementSpeedFactor + dt, MAX_SPEED_FACTOR);
        }

        TurnRing(dt);
    }

    /// <summary>The waiting ring shrinks away once the score flies, and spins all the while.</summary>
    private void TurnRing(float dt)
    {
        if (m_waitingCircle is not { } ring || !ring.Object.ActiveInHierarchy)
        {
            return;
        }

        var target = m_moveEffectTriggered || m_endEffectTriggered ? 0f : m_circleOrgScale.X;
        var s = ring.Object.LocalScale.X;
        // Closes a quarter of the gap each frame: from 1 towards 0 it goes 0.75, then 0.5625.
        s += (target - s) * 0.25f;
        ring.Object.LocalScale = new Vector3(s, s, s);
        ring.Object.LocalRotation += RING_SPIN * dt;
    }

    /// <summary>
    /// A missing effect counts as finished, so it cannot keep the object shown.
    /// </summary>
    private static bool IsLive(ParticleEmitter? effect) => effect is { IsPlaying: true };
}
