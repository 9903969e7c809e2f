using System.Numerics;
using KickDuel.Engine.Audio;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Framework;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// The level's fire control: a tap on the yard fires the gun (a shot of the magazine, a bang, a
/// bullet hole and a spark where it hit); while the gun reloads a tap only clicks.
/// </summary>
public sealed class ShootingInput : Behaviour
{
    [Required]
    public BulletHolderManager m_magazine = null!;

    /// <summary>Builds a bullet hole (with an <see cref="MGBulletHole"/>) at a world point.</summary>
    [Required]
    public Func<Vector3, SceneObject> m_bulletHole = null!;

    /// <summary>Builds the spark of a hit (with an <see cref="MGSelfDestroy"/>) at a world point.</summary>
    [Required]
    public Func<Vector3, SceneObject> m_hitSpark = null!;

    /// <summary>The dry click of a tap while the gun reloads; none when sounds are off.</summary>
    public AudioClip? m_emptyClick;

    public int m_shots;

    public override void OnFrame()
    {
        var pointer = Device.Pointer;
        var magazine = m_magazine;
        if (!pointer.WorldPressedThisFrame || Camera2D.Main is not { } camera)
        {
            return;
        }

        if (!magazine.CanShot())
        {
            if (m_emptyClick is not null && !SoundManager.IsSoundMute)
            {
                SoundManager.Instance?.PlayOneShot(m_emptyClick);
            }

            return;
        }

        magazine.ButtonShootEvent();
        m_shots++;
        SoundManager.Instance?.PlayOneShot(SoundType.ZShot);
        var world = camera.ScreenToWorld(pointer.ScreenPosition);
        var at = new Vector3(world.X, world.Y, 0);
        m_bulletHole(at);
        m_hitSpark(at);
    }
}
