using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Engine.Ui;
using KickDuel.Game.Framework;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Shooting;


/// <summary>
/// The effects of a hit: the zombie's death figure with blood and a hit flash, or a score that flies
/// from the zombie to a player's avatar and bursts there. It hides its own object when done; hiding it
/// clears the figure and the effects. The layout sets its parts before it is attached.
/// </summary>
public sealed class MGZDeathEffect : Behaviour
{
    public const string DEATH_ANIMATION = "animation";
    public const float MAX_SPEED_FACTOR = 3f;
    public const float RING_SPIN = 720f;

    [Required]

    /// <summary>The zombie's death figure, played where it was hit.</summary>
    public Figure m_skelEx = null!;
    /// <summary>The blood burst at the hit.</summary>
    [Required]
    public ParticleEmitter m_bloodEffect = null!;
    /// <summary>Effects the hit test's stand-in leaves out.</summary>
    public ParticleEmitter? m_deathEffect;
    /// <summary>The trail that follows the score in flight.</summary>
    [Required]
    public ParticleEmitter m_moveEffect = null!;
    /// <summary>The burst at the avatar when the score arrives.</summary>
    [Required]
    public ParticleEmitter m_endEffect = null!;
    /// <summary>The hit flash.</summary>
    [Required]
    public ParticleEmitter m_damageEffect = null!;
    public Widget? m_waitingCircle;
    /// <summary>The death figure's scale when created; it shows at half of it.</summary>
    public Vector3 m_skelOrgScale = Vector3.One;
    /// <summary>The ring's scale when created, which it keeps until the score flies.</summary>
    public Vector3 m_circleOrgScale = Vector3.One;
    /// <summary>The score has arrived and the end burst plays.</summary>
    public bool m_endEffectTriggered;
    /// <summary>The score's flight has started.</summary>
    public bool m_moveEffectTriggered;
    /// <summary>The death phase is on: the effect hides once the figure and the flash are done.</summary>
    public bool m_damage;
    /// <summary>World position of the hit, where the flight starts.</summary>
    public Vector3 m_startPos;
    /// <summary>World position the score flies to: the avatar, or the hit itself without one.</summary>
    public Vector3 m_endPos;
    /// <summary>Progress of the score's flight, 0 to 1.</summary>
    public float m_movementFactor;
    /// <summary>Flights per second: 1 at the start, growing by 1 each second up to MAX_SPEED_FACTOR.</summary>
    public float m_movementSpeedFactor = 1f;

    public Vector3 StartPos
    {
        get => m_startPos;
        set => m_startPos = value;
    }

    public Vector3 EndPos
    {
        get => m_endPos;
        set => m_endPos = value;
    }

    public override void OnCreated()
    {
        if (m_waitingCircle is not null)
        {
            m_circleOrgScale = m_waitingCircle.Object.LocalScale;
        }

        m_skelOrgScale = m_skelEx.Object.LocalScale;
    }

    /// <summary>The death at a point: the figure's death animation, blood and the hit flash.</summary>
    public void Damage(Vector3 startPos)
    {
        m_startPos = startPos;
        m_damage = true;
        Place(m_bloodEffect, startPos);
        m_skelEx.State?.SetAnimation(0, DEATH_ANIMATION, false);
        m_bloodEffect.Play();
        var figure = m_skelEx.Object;
        figure.LocalScale = m_skelOrgScale * 0.5f;
        figure.Rotation = Device.Random.Range(0f, 360f);
        figure.Position = startPos;

        // Placed first: a burst leaves where the effect stands when it plays.
        Place(m_damageEffect, startPos);
        m_damageEffect.Play();
        m_waitingCircle?.Object.SetActive(false);
    }

    /// <summary>
    /// Starts the score's flight from the hit to <paramref name="endPos"/>. It ends the damage phase, so
    /// a flight can follow a hit.
    /// </summary>
    public void FlyTo(Vector3 endPos)
    {
        m_deathEffect?.Stop();
        Place(m_moveEffect, m_startPos);
        m_moveEffect.Play();
        m_endPos = endPos;
        m_movementFactor = 0;
        m_movementSpeedFactor = 1;
        m_endEffectTriggered = false;
        m_moveEffectTriggered = true;
        m_damage = false;
    }

    public override void OnDisabled()
    {
        m_skelEx.State?.ClearTracks();
        m_deathEffect?.Stop(clear: true);
        m_moveEffect.Stop(clear: true);
        m_endEffect.Stop(clear: true);
    }

    private static void Place(ParticleEmitter effect, Vector3 at) => effect.Object.Position = at;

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
            m_movementFactor = MathF.Min(m_movementFactor, 1f);
            var at = m_startPos + ((m_endPos - m_startPos) * m_movementFactor);
            Place(m_moveEffect, at);
            Place(m_endEffect, at);
            if (m_movementFactor >= 1f)
            {
                if (!m_endEffectTriggered)
                {
                    m_endEffectTriggered = true;
                    m_moveEffect.Stop();
                    m_endEffect.Play();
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
        s += (target - s) * 0.25f;
        ring.Object.LocalScale = new Vector3(s, s, s);
        ring.Object.LocalRotation += RING_SPIN * dt;
    }

    private static bool IsLive(ParticleEmitter? effect) => effect is { IsPlaying: true };

    /// <summary>Sends the score of the hit to the avatar on the player panel of <paramref name="p"/>'s fighter.</summary>
    public void AddScoreToPlayer(MGPlayerEntity p) => FlyTo(AvatarWorldPosition(p) ?? m_startPos);

    /// <summary>Where the avatar shows, in the world; none when the player has no fighter, panel or avatar.</summary>
    public static Vector3? AvatarWorldPosition(MGPlayerEntity? p)
    {
        if ((p as FighterPlayer)?.m_localHandler?.UIInfo?.imgAvatar is not { IsAlive: true } avatar || Camera2D.Main is not { } camera)
        {
            return null;
        }

        var world = camera.ScreenToWorld(avatar.ScreenCenter);
        return new Vector3(world.X, world.Y, 0);
    }
}
