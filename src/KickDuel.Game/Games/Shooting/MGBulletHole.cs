using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Games.Shooting;

/// <summary>A bullet hole: it pops up from nothing, stays a moment, then fades out and removes itself.</summary>
public sealed class MGBulletHole : Behaviour
{
    public const float STAY = 1.35f;
    public const float GROWTH = 0.35f;
    public const float GONE_ALPHA = 0.001f;

    /// <summary>The hole's sprite, faded out at the end; taken from its object when created.</summary>
    public Sprite? m_renderer;
    /// <summary>The size the hole grows to: its scale when it was created.</summary>
    public Vector3 m_orgScale;
    /// <summary>Seconds since the hole appeared; past STAY it fades.</summary>
    public float m_statetimer;

    public override void OnCreated()
    {
        m_renderer = Object.GetBehaviour<Sprite>();
        m_orgScale = Object.LocalScale;
        Object.LocalScale = Vector3.Zero;
        m_statetimer = 0;
    }

    public override void OnFirstRun() => Object.LocalRotation = Device.Random.Range(0f, 360f);

    public override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var s = Object.LocalScale.X;
        if (m_statetimer > STAY && m_renderer is not null)
        {
            m_renderer.Opacity -= dt;
            if (m_renderer.Opacity <= GONE_ALPHA)
            {
                Object.Destroy();
            }
        }

        var grown = s + ((m_orgScale.X - s) * GROWTH);
        Object.LocalScale = new Vector3(grown, grown, grown);
        m_statetimer += dt;
    }
}
