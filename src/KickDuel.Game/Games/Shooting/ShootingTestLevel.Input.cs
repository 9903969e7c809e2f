/*
 * Builds the object that holds the shooting input and gives it the magazine and the factories for
 * what a shot leaves behind. BuildInput passes BulletHole and HitSpark as callbacks, so neither is
 * built until the input asks for one at a point. Each call of a factory makes a new scene object
 * of its own.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using KickDuel.Game.Shell;

namespace KickDuel.Game.Games.Shooting;

public static partial class ShootingTestLevel
{
    public const float HOLE_SIZE = 0.55f;

    private static void BuildInput(BulletHolderManager magazine)
    {
        // Made once and captured by the callback below, so the holes share one picture.
        var hole = ShootingPictures.BulletHole();
        var input = new ShootingInput
        {
            m_magazine = magazine,
            m_bulletHole = at => BulletHole(hole, at),
            m_hitSpark = HitSpark,
            m_emptyClick = GameSoundBank.Sounds.Length > 0 ? GameSounds.EmptyClick() : null,
        };
        new SceneObject(nameof(ShootingInput)).Attach(input);
    }

    private static SceneObject BulletHole(Picture picture, Vector3 at)
    {
        var obj = new SceneObject("BulletHole") { Position = at };
        var sprite = obj.AddBehaviour<Sprite>();
        sprite.Picture = picture;
        sprite.Size = new Vector2(HOLE_SIZE, HOLE_SIZE);
        sprite.SortingLayer = SortingLayers.Foreground;
        obj.AddBehaviour<MGBulletHole>();
        return obj;
    }

    private static SceneObject HitSpark(Vector3 at)
    {
        var obj = new SceneObject("HitSpark") { Position = at };
        var sparks = obj.AddBehaviour<ParticleEmitter>();
        sparks.SortingLayer = SortingLayers.Effects;
        sparks.BurstCount = 14;
        sparks.PlayOnFirstRun = true;
        sparks.Speed = new FloatRange(2f, 6f);
        sparks.Drag = 5f;
        sparks.Gravity = new Vector2(0, -6);
        sparks.Lifetime = new FloatRange(0.12f, 0.35f);
        sparks.StartSize = new FloatRange(0.05f, 0.1f);
        sparks.Shape = ParticleShape.Square;
        sparks.StartColor = Color.FromHex("#FFF3B0");
        sparks.EndColor = Color.FromHex("#F2994A", 0f);
        // The timer outlasts the longest spark, 0.35 s, by 0.05 s; raise both together or late
        // sparks vanish with their object.
        obj.Attach(new MGSelfDestroy { m_timer = 0.4f });
        return obj;
    }
}
