/*
 * Describes the zombie as a tree of bones, coloured shapes fixed to them and two animations, and
 * returns it as one FigureData. Zombie lays the bones first, then the shapes, then the key frames;
 * shapes and keys find their bones by name, so a renamed bone must change in all of them. Limbs
 * adds the arm and leg shapes of one side and is called once for each. ZombieWalker plays the
 * animations by the IDLE and WALK names.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;
using KickDuel.Game.Art;

namespace KickDuel.Game.Games.Shooting;

/// <summary>
/// The yard's zombie, built from primitives: it stands with its body's centre at the figure's origin
/// (feet <see cref="FEET"/> below), facing the screen's right with its arms reaching out. "idle" wobbles,
/// "walk" shuffles.
/// </summary>
public static class ZombieFigures
{
    public const string IDLE = "idle";
    public const string WALK = "walk";
    /// <summary>
    /// The root bone's height below the body's centre. The hip is 0.9 above it, at -0.15, and a
    /// straight leg of 0.02 + 0.44 + 0.4 reaches down to -1.01, just above the root.
    /// </summary>
    public const float FEET = -1.05f;

    /// <summary>
    /// Sets both the knee's offset from the leg bone and the thigh capsule's length, so the two
    /// stay joined when it changes.
    /// </summary>
    private const float THIGH = 0.44f;
    private const float SHIN = 0.4f;
    private const float UPPER_ARM = 0.34f;
    private const float FOREARM = 0.32f;

    public static FigureData Zombie(Color shirt)
    {
        var b = new FigureBuilder("zombie");
        var outline = ShootingPalette.OUTLINE;
        const float rim = 0.035f;
        // Offsets are from the parent bone and the last number is a turn in degrees. Limbs are
        // drawn hanging down, so the turns of 84 and 76 raise the arms to reach forward.
        b.Bone("root", null, 0, FEET)
            .Bone("hip", "root", 0, 0.9f)
            .Bone("torso", "hip", 0, 0.04f, -4)
            .Bone("head", "torso", 0.04f, 0.7f, 6)
            .Bone("armFar", "torso", 0.16f, 0.58f, 84)
            .Bone("foreFar", "armFar", 0, -UPPER_ARM, 6)
            .Bone("armNear", "torso", -0.12f, 0.56f, 76)
            .Bone("foreNear", "armNear", 0, -UPPER_ARM, 10)
            .Bone("legFar", "hip", 0.1f, -0.02f, 6)
            .Bone("shinFar", "legFar", 0, -THIGH)
            .Bone("legNear", "hip", -0.1f, -0.02f, -6)
            .Bone("shinNear", "legNear", 0, -THIGH);

        // On the root, so it stays on the ground while the hip bobs.
        b.Ellipse("shadow", "root", new Vector2(0.05f, 0.01f), new Vector2(0.6f, 0.13f), ShootingPalette.SHADOW, order: -10);

        // The far limbs sit behind the body, the near ones in front of it.
        Limbs(b, "Far", -1, ShootingPalette.SKIN_SHADE, ShootingPalette.TROUSERS.Lighten(-0.15f), outline, rim);
        // Limbs adds 1 for the arms, so the far side uses orders -1 and 0 and the near side 5 and
        // 6, around the trousers and shirt at 1 to 3.
        Limbs(b, "Near", 5, ShootingPalette.SKIN, ShootingPalette.TROUSERS, outline, rim);

        b.RoundedRect("trousers", "hip", new Vector2(0, -0.05f), new Vector2(0.56f, 0.3f), 0.08f, ShootingPalette.TROUSERS, order: 1, outline, rim)
            .RoundedRect("shirt", "torso", new Vector2(0, 0.32f), new Vector2(0.62f, 0.72f), 0.18f, shirt, order: 2, outline, rim)
            .Polygon("tear", "torso", [new(-0.31f, 0.05f), new(-0.1f, 0.18f), new(-0.02f, -0.02f)], ShootingPalette.SKIN_SHADE, order: 3)
            .Polygon("rip", "torso", [new(0.1f, 0.5f), new(0.22f, 0.4f), new(0.16f, 0.3f)], ShootingPalette.SHIRT_TORN, order: 3)
            .Circle("neck", "torso", new Vector2(0.02f, 0.68f), 0.1f, ShootingPalette.SKIN_SHADE, order: 2)
            .Circle("skull", "head", new Vector2(0.02f, 0.14f), 0.25f, ShootingPalette.SKIN, order: 4, outline, rim)
            .Ellipse("brow", "head", new Vector2(0.06f, 0.22f), new Vector2(0.2f, 0.05f), ShootingPalette.SKIN_SHADE, order: 5)
            .Circle("eyeL", "head", new Vector2(-0.04f, 0.15f), 0.055f, ShootingPalette.EYE, order: 5)
            .Circle("eyeR", "head", new Vector2(0.13f, 0.16f), 0.045f, ShootingPalette.EYE, order: 5)
            .Circle("pupilL", "head", new Vector2(-0.03f, 0.15f), 0.02f, ShootingPalette.MOUTH, order: 6)
            .Circle("pupilR", "head", new Vector2(0.14f, 0.16f), 0.017f, ShootingPalette.MOUTH, order: 6)
            .Ellipse("mouth", "head", new Vector2(0.08f, 0.0f), new Vector2(0.09f, 0.045f), ShootingPalette.MOUTH, order: 5)
            .RoundedRect("tooth", "head", new Vector2(0.06f, 0.03f), new Vector2(0.03f, 0.03f), 0.005f, Color.FromHex("#E8E2C8"), order: 6)
            .Ellipse("scar", "head", new Vector2(-0.13f, 0.28f), new Vector2(0.06f, 0.02f), ShootingPalette.BLOOD_DARK, order: 5);

        // First and last keys match, so the loop has no jump. The hip dips twice while the torso
        // sways once. ZombieWalker starts this at a random time up to 1.6, so change the length in
        // both places.
        b.Animation(IDLE, 1.6f, a => a
            .Rotate("torso", (0, -3), (0.8f, 5), (1.6f, -3))
            .Rotate("head", (0, 8), (0.55f, -7), (1.1f, 4), (1.6f, 8))
            .Rotate("armFar", (0, 6), (0.8f, -6), (1.6f, 6))
            .Rotate("armNear", (0, -5), (0.8f, 7), (1.6f, -5))
            .Rotate("foreNear", (0, 0), (0.8f, 12), (1.6f, 0))
            .Translate("hip", (0, 0, 0), (0.4f, 0, -0.035f), (0.8f, 0, 0), (1.2f, 0, -0.035f), (1.6f, 0, 0))
            .SquashStretch("torso", (0, 0), (0.4f, -0.03f), (0.8f, 0.02f), (1.2f, -0.03f), (1.6f, 0)));

        // The legs swing opposite ways and swap at 0.55, half the length. Each shin bends in its
        // own half, near at 0.3 and far at 0.85, and the hip rises once in each half.
        b.Animation(WALK, 1.1f, a => a
            .Rotate("legNear", (0, 18), (0.55f, -16), (1.1f, 18))
            .Rotate("legFar", (0, -16), (0.55f, 18), (1.1f, -16))
            .Rotate("shinNear", (0, 0), (0.3f, 22), (0.55f, 0), (1.1f, 0))
            .Rotate("shinFar", (0, 0), (0.55f, 0), (0.85f, 22), (1.1f, 0))
            .Rotate("torso", (0, -8), (0.55f, -4), (1.1f, -8))
            .Rotate("head", (0, 10), (0.55f, -4), (1.1f, 10))
            .Rotate("armFar", (0, 4), (0.55f, -4), (1.1f, 4))
            .Rotate("armNear", (0, -4), (0.55f, 6), (1.1f, -4))
            .Translate("hip", (0, 0, 0), (0.27f, 0, 0.04f), (0.55f, 0, 0), (0.82f, 0, 0.04f), (1.1f, 0, 0)));

        return b.Build();
    }

    /// <summary>
    /// The side completes the bone names, "leg" + "Near" for example, so it must be exactly "Near"
    /// or "Far".
    /// </summary>
    private static void Limbs(FigureBuilder b, string side, int order, Color skin, Color legs, Color outline, float rim) =>
        b.Capsule("thigh" + side, "leg" + side, Vector2.Zero, new Vector2(0, -THIGH), 0.11f, legs, order: order, outline, rim)
            .Capsule("shin" + side, "shin" + side, Vector2.Zero, new Vector2(0, -SHIN + 0.04f), 0.095f, legs, order: order, outline, rim)
            .Ellipse("foot" + side, "shin" + side, new Vector2(0.06f, -SHIN), new Vector2(0.14f, 0.07f), ShootingPalette.OUTLINE, order: order)
            .Capsule("upper" + side, "arm" + side, Vector2.Zero, new Vector2(0, -UPPER_ARM), 0.08f, side == "Near" ? ShootingPalette.SHIRT : ShootingPalette.SHIRT_TORN, order: order + 1, outline, rim)
            .Capsule("fore" + side, "fore" + side, Vector2.Zero, new Vector2(0, -FOREARM), 0.07f, skin, order: order + 1, outline, rim)
            .Circle("hand" + side, "fore" + side, new Vector2(0, -FOREARM - 0.02f), 0.085f, skin, order: order + 1, outline, rim);
}
