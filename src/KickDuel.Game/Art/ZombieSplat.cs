/*
 * Builds the splat's shapes on their bones, then one animation that addresses them by name. The
 * central shapes share the "core" bone and swell together, while each drop has its own bone under
 * the root, so it flies without being scaled by the core.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

/// <summary>
/// The zombie's death figure: a splat of blood and goo whose drops fly out, shrink and fade. Its one
/// animation, "animation", plays once.
/// </summary>
public static class ZombieSplat
{
    public const string ANIMATION = "animation";
    public const int DROPS = 9;
    public const float SECONDS = 0.9f;

    public static FigureData Build()
    {
        var b = new FigureBuilder("zombie-splat");
        b.Bone("root").Bone("core", "root");
        b.Ellipse("pool", "core", Vector2.Zero, new Vector2(0.9f, 0.75f), ShootingPalette.BLOOD_DARK, order: 0)
            .Ellipse("heart", "core", new Vector2(0.08f, 0.05f), new Vector2(0.55f, 0.45f), ShootingPalette.BLOOD, order: 1)
            .Circle("goo", "core", new Vector2(-0.2f, -0.1f), 0.28f, ShootingPalette.GOO.WithAlpha(0.85f), order: 2);

        for (var i = 0; i < DROPS; i++)
        {
            // Drops are 40 degrees apart, plus 0, 0.3 or 0.6 radians to break the regular ring:
            // drop 2 lies at about 80 + 34 = 114 degrees. The animation repeats this formula, and
            // both must match for a drop to fly straight outward.
            var angle = (i * MathF.Tau / DROPS) + (0.3f * (i % 3));
            var name = "drop" + i;
            b.Bone(name, "root", 0.35f * MathF.Cos(angle), 0.35f * MathF.Sin(angle));
            b.Circle(name, name, Vector2.Zero, 0.16f + (0.05f * (i % 2)), DropColor(i), order: 3);
        }

        b.Animation(ANIMATION, SECONDS, a =>
        {
            a.Scale("core", Ease.Out, (0, 0.3f, 0.3f), (0.18f, 1.15f, 1.15f), (SECONDS, 1.3f, 1.3f));
            Fade(a, "pool", ShootingPalette.BLOOD_DARK, 0.45f);
            Fade(a, "heart", ShootingPalette.BLOOD, 0.45f);
            Fade(a, "goo", ShootingPalette.GOO.WithAlpha(0.85f), 0.45f);

            for (var i = 0; i < DROPS; i++)
            {
                var name = "drop" + i;
                var angle = (i * MathF.Tau / DROPS) + (0.3f * (i % 3));
                var reach = 1.1f + (0.35f * (i % 3));
                a.Translate(name, Ease.Out, (0, 0, 0), (SECONDS, reach * MathF.Cos(angle), reach * MathF.Sin(angle)));
                a.Scale(name, Ease.In, (0, 1, 1), (SECONDS, 0.2f, 0.2f));
                Fade(a, name, DropColor(i), 0.6f);
            }
        });

        return b.Build();
    }

    /// <summary>
    /// Drops 2, 5 and 8 are goo. Shape and fade both ask here, so the tint starts from the drawn
    /// colour.
    /// </summary>
    private static Color DropColor(int i) => i % 3 == 2 ? ShootingPalette.GOO : ShootingPalette.BLOOD;

    /// <summary>
    /// Holds the colour, then fades to clear at SECONDS; holdUntil must be below that.
    /// </summary>
    private static void Fade(FigureAnimationBuilder a, string part, Color color, float holdUntil) =>
        a.Tint(part, (0, color), (holdUntil, color), (SECONDS, color.WithAlpha(0)));
}
