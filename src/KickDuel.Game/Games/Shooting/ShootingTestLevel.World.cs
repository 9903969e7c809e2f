/*
 * Builds the yard of the shooting level: camera, painted background, crosshair and one zombie for
 * each entry of Spots. BuildWorld makes a zombie's death effect before the zombie itself, because
 * BuildZombie hands the effect to the ZombieKillEffect on the zombie's object. The effect waits
 * inactive until ZombieKillEffect.DieByRPC shows it. The index in Spots ties these together: it
 * picks place, size, shirt, view id and walking range, so reordering Spots changes which zombie an
 * id means.
 */
using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Engine.Scene;
using KickDuel.Game.Art;
using KickDuel.Game.Framework.Multiplayer;

namespace KickDuel.Game.Games.Shooting;

public static partial class ShootingTestLevel
{
    /// <summary>Screen view id of the first zombie; the others follow one by one.</summary>
    public const int ZOMBIE_VIEW = 10;

    public const string ZOMBIES = "Zombies";

    /// <summary>Where each zombie's body centre stands, and its size (the nearer, the larger).</summary>
    public static readonly ImmutableArray<(Vector2 At, float Scale)> Spots =
    [
        (new(-5.6f, -1.45f), 0.78f),
        (new(-1.2f, -1.3f), 0.74f),
        (new(3.1f, -1.42f), 0.8f),
        (new(-3.4f, -2.55f), 1.0f),
        (new(5.4f, -2.65f), 1.02f),
        (new(0.9f, -3.0f), 1.08f),
    ];

    /// <summary>
    /// Taken by index modulo the length, so a seventh spot would start again at the first shirt.
    /// </summary>
    private static readonly ImmutableArray<Color> s_shirts =
        [ShootingPalette.SHIRT, Color.FromHex("#5A6B4A"), Color.FromHex("#7A4A4A"), Color.FromHex("#4A5A7A"), ShootingPalette.SHIRT, Color.FromHex("#6B5A3A")];

    /// <summary>
    /// Returns the zombies in the order of Spots; Build passes the list on to the HUD.
    /// </summary>
    private static List<MGTestLevelOnline> BuildWorld()
    {
        var root = new SceneObject("ShootingWorld");
        var cameraObj = new SceneObject("MainCamera", root);
        var camera = cameraObj.AddBehaviour<Camera2D>();
        camera.HalfHeight = PenaltyLayout.HALF_HEIGHT;
        cameraObj.AddBehaviour<PenaltyCamera>();
        Camera2D.Main = camera;

        var yard = new SceneObject("Yard", root).AddBehaviour<PaintedView>();
        yard.Size = new Vector2(30, 14);
        yard.Paint = ShootingYardPainter.Paint;
        yard.CoversWindow = true;
        yard.SortingLayer = SortingLayers.Background;

        var sight = new SceneObject("Crosshair", root).AddBehaviour<ShootingCrosshair>();
        sight.SortingLayer = SortingLayers.Overlay;
        sight.SortingOrder = 500;

        var zombiesRoot = new SceneObject(ZOMBIES, root);
        var zombies = new List<MGTestLevelOnline>();
        for (var i = 0; i < Spots.Length; i++)
        {
            // The effect hangs from the world root, not from its zombie, so it is still there to
            // play once the zombie has removed itself.
            var effect = BuildDeathEffect(root, i, Spots[i].Scale);
            zombies.Add(BuildZombie(zombiesRoot, i, effect));
        }

        return zombies;
    }

    private static MGTestLevelOnline BuildZombie(SceneObject parent, int i, MGZDeathEffect effect)
    {
        var (at, scale) = Spots[i];
        var obj = new SceneObject("Zombie" + i, parent) { Position = new Vector3(at, 0) };
        // Ids run from 10 to 15 for the six spots. Both devices must arrive at the same id for the
        // same zombie, so it comes from the index alone.
        obj.AddBehaviour<NetView>().SceneViewId = ZOMBIE_VIEW + i;
        // The scale sits on a child object: ZombieWalker mirrors the figure through this scale and
        // leaves the networked object's own scale alone.
        var figureObj = new SceneObject("Figure", obj) { LocalScale = new Vector3(scale, scale, 1) };
        var figure = figureObj.AddBehaviour<Figure>();
        figure.Setup(ZombieFigures.Zombie(s_shirts[i % s_shirts.Length]));
        figure.State!.DefaultMix = 0.15f;

        // Nearer zombies (lower on the screen) cover the ones behind them.
        figure.SortingOrder = (int)MathF.Round(-at.Y * 10);

        // The effect first: it hears the kill before the zombie removes itself.
        obj.Attach(new ZombieKillEffect { m_effect = effect });
        var zombie = obj.AddBehaviour<MGTestLevelOnline>();
        obj.AddBehaviour<Zombie>();
        // Ranges cycle through 0.9, 1.2 and 1.5, so neighbours in the list wander different
        // distances.
        obj.Attach(new ZombieWalker { m_figure = figure, m_range = 0.9f + (0.3f * (i % 3)) });
        return zombie;
    }

    /// <summary>
    /// Builds one zombie's effect and leaves it switched off. The scale sizes only the splat, 0.78
    /// giving about 1.87; the particle settings are the same for every zombie.
    /// </summary>
    private static MGZDeathEffect BuildDeathEffect(SceneObject parent, int i, float scale)
    {
        var obj = new SceneObject("DeathEffect" + i, parent);
        var splatObj = new SceneObject("Splat", obj) { LocalScale = new Vector3(2.4f * scale, 2.4f * scale, 1) };
        var splat = splatObj.AddBehaviour<Figure>();
        splat.Setup(ZombieSplat.Build());
        splat.SortingLayer = SortingLayers.Effects;

        var effect = new MGZDeathEffect
        {
            m_skelEx = splat,
            m_bloodEffect = Emitter(obj, "Blood", e =>
            {
                e.BurstCount = 46;
                e.Speed = new FloatRange(2.5f, 7f);
                e.Gravity = new Vector2(0, -14);
                e.Lifetime = new FloatRange(0.45f, 0.9f);
                e.StartSize = new FloatRange(0.1f, 0.22f);
                e.EndSizeFactor = 0.4f;
                e.Palette = [ShootingPalette.BLOOD, ShootingPalette.BLOOD_DARK, ShootingPalette.GOO];
                e.StartColor = Color.White;
                e.EndColor = Color.White.WithAlpha(0.2f);
            }),
            m_deathEffect = Emitter(obj, "Burst", e =>
            {
                e.BurstCount = 26;
                e.Speed = new FloatRange(0.8f, 2.6f);
                e.Drag = 2.5f;
                e.Lifetime = new FloatRange(0.6f, 1.1f);
                e.SpawnRadius = 0.35f;
                e.StartSize = new FloatRange(0.35f, 0.6f);
                e.EndSizeFactor = 2.2f;
                e.StartColor = Color.FromHex("#6F8F62", 0.55f);
                e.EndColor = Color.FromHex("#2B3A33", 0f);
            }),
            m_damageEffect = Emitter(obj, "Flash", e =>
            {
                e.BurstCount = 16;
                e.Speed = new FloatRange(4f, 9f);
                e.Drag = 4f;
                e.Lifetime = new FloatRange(0.12f, 0.3f);
                e.StartSize = new FloatRange(0.08f, 0.16f);
                e.Shape = ParticleShape.Square;
                e.Spin = new FloatRange(-400, 400);
                e.StartColor = Color.FromHex("#FFF3B0");
                e.EndColor = Color.FromHex("#F2994A", 0f);
            }),
            m_moveEffect = Emitter(obj, "Trail", e =>
            {
                // The trail sets a steady rate, where the other emitters of this effect set a
                // burst count.
                e.Rate = 90;
                e.Lifetime = new FloatRange(0.25f, 0.45f);
                e.Speed = new FloatRange(0.1f, 0.5f);
                e.StartSize = new FloatRange(0.14f, 0.22f);
                e.EndSizeFactor = 0f;
                e.StartColor = ShootingPalette.BRASS;
                e.EndColor = Color.FromHex("#F2C94C", 0f);
            }),
            m_endEffect = Emitter(obj, "Arrival", e =>
            {
                e.BurstCount = 30;
                e.Speed = new FloatRange(1.5f, 4f);
                e.Drag = 2f;
                e.Lifetime = new FloatRange(0.4f, 0.8f);
                e.StartSize = new FloatRange(0.1f, 0.18f);
                e.Shape = ParticleShape.Square;
                e.Spin = new FloatRange(-300, 300);
                e.StartColor = Color.FromHex("#F2C94C");
                e.EndColor = Color.FromHex("#F2C94C", 0f);
            }),
        };
        obj.Attach(effect);
        // Off until the kill: DieByRPC switches it on before it plays the burst and calls Damage.
        obj.SetActive(false);
        return effect;
    }

    /// <summary>
    /// Sets the layer and order shared by the effect's emitters, then runs look, so look can
    /// override either.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject parent, string name, Action<ParticleEmitter> look)
    {
        var emitter = new SceneObject(name, parent).AddBehaviour<ParticleEmitter>();
        emitter.SortingLayer = SortingLayers.Effects;
        emitter.SortingOrder = 10;
        look(emitter);
        return emitter;
    }
}
