using System.Numerics;
using KickDuel.Engine.Scene;

namespace KickDuel.Game.Shell;

/// <summary>The waiting icon: each time it shows it grows from nothing back to its size, spinning two turns a second.</summary>
public sealed class WGPWaitingIcon : Behaviour
{
    public const float GROWTH = 0.25f;
    public const float DEGREES_PER_SECOND = 360f * 2f;

    /// <summary>The object that grows and spins; its own object when not set.</summary>
    public SceneObject? m_holder;
    /// <summary>The holder's scale when created: the size it grows back to.</summary>
    public Vector3 m_orgScale;

    public override void OnCreated()
    {
        m_holder ??= Object;
        m_orgScale = m_holder.LocalScale;
    }

    public override void OnEnabled()
    {
        if (m_holder is not null)
        {
            m_holder.LocalScale = Vector3.Zero;
        }
    }

    public override void OnFrame()
    {
        if (m_holder is not { IsAlive: true } holder || !holder.ActiveInHierarchy)
        {
            return;
        }

        var s = holder.LocalScale.X;
        var next = s + ((m_orgScale.X - s) * GROWTH);
        holder.LocalScale = new Vector3(next, next, next);
        holder.LocalRotation += DEGREES_PER_SECOND * Time.DeltaTime;
    }
}
