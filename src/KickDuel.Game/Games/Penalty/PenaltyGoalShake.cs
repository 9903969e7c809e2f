using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Penalty;

/// <summary>Squeezes the goal to 90 % and back when a goal is scored in the kick view.</summary>
public sealed class PenaltyGoalShake : Behaviour
{
    /// <summary>The goal's own scale, which the squeeze returns to.</summary>
    public Vector3 m_orgScaler = Vector3.One;
    /// <summary>Seconds left of the shake, from 1 down; the squeeze fills its first seventh.</summary>
    public float m_shakeTimer;

    public override void OnCreated() => m_orgScaler = Object.LocalScale;

    public override void OnFirstRun()
    {
        if (!(m_shakeTimer > 0))
        {
            m_orgScaler = Object.LocalScale;
        }
    }

    public void Shake() => m_shakeTimer = 1;

    public override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float deltaTime)
    {
        if (!(m_shakeTimer > 0))
        {
            return;
        }

        var t = Math.Clamp(7 * (1 - m_shakeTimer), 0f, 1f);
        Object.LocalScale = m_orgScaler * (1 - (0.1f * MathF.Sin(MathF.PI * t)));
        m_shakeTimer -= deltaTime;
    }
}
