/*
 * Walks a zombie back and forth around the X where it first ran, and picks its animation from the
 * movement seen. OnFrame first lets Wander move the object where this device may, then hands
 * Animate the speed measured from the change in X since the last frame. That speed doesn't tell
 * who made the move, so a copy moved from outside walks and turns the same way.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// Lets a zombie shuffle about its place. Only the device that owns it moves it (the other copy is
/// moved by its state stream); every copy turns its figure and walks or wobbles by how it moves.
/// </summary>
public sealed class ZombieWalker : Behaviour
{
    public const float SPEED = 0.35f;

    [Required]

    public Figure m_figure = null!;
    public float m_home;
    public float m_range = 1.2f;

    private float m_target;
    private float m_pause;
    private float m_lastX;
    private bool m_walking;
    private float m_facing = 1;

    public override void OnFirstRun()
    {
        m_home = Object.Position.X;
        m_target = m_home;
        m_lastX = m_home;
        m_pause = Device.Random.Range(0.5f, 2.5f);
        m_figure.State?.SetAnimation(0, ZombieFigures.IDLE, true);
        if (m_figure.State?.GetCurrent(0) is { } entry)
        {
            // A random point in the 1.6 long idle loop keeps the zombies from wobbling in step.
            entry.TrackTime = Device.Random.Range(0f, 1.6f);
        }
    }

    public override void OnFrame()
    {
        var dt = Time.DeltaTime;
        // A zombie without a NetView wanders too.
        if (Object.GetBehaviour<NetView>() is not { IsOwnedLocally: false })
        {
            Wander(dt);
        }

        var x = Object.Position.X;
        var moved = x - m_lastX;
        m_lastX = x;
        Animate(dt > 0 ? moved / dt : 0);
    }

    private void Wander(float dt)
    {
        var p = Object.Position;
        if (m_pause > 0)
        {
            m_pause -= dt;
            if (m_pause <= 0)
            {
                // Measured from home, not from the present place, so walks don't add up to a
                // drift.
                m_target = m_home + Device.Random.Range(-m_range, m_range);
            }

            return;
        }

        var step = SPEED * dt;
        var gap = m_target - p.X;
        // Landing on the target once it is within one step prevents overshooting and jittering
        // around it.
        if (MathF.Abs(gap) <= step)
        {
            Object.Position = new Vector3(m_target, p.Y, p.Z);
            m_pause = Device.Random.Range(1f, 3f);
            return;
        }

        Object.Position = new Vector3(p.X + (MathF.Sign(gap) * step), p.Y, p.Z);
    }

    private void Animate(float speed)
    {
        // Walking at 0.35 is well over this limit; slower shifts count as standing and keep the
        // last facing.
        var walking = MathF.Abs(speed) > 0.05f;
        if (walking)
        {
            m_facing = MathF.Sign(speed);
        }

        var scale = m_figure.Object.LocalScale;
        // Without Abs, a figure already mirrored would flip back.
        m_figure.Object.LocalScale = new Vector3(MathF.Abs(scale.X) * m_facing, scale.Y, scale.Z);
        if (walking != m_walking)
        {
            m_walking = walking;
            m_figure.State?.SetAnimation(0, walking ? ZombieFigures.WALK : ZombieFigures.IDLE, true);
        }
    }
}
