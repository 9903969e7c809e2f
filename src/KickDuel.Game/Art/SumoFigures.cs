/*
 * Builds the wrestler as figure data in one pass over a single builder: bones first, then the
 * shapes that hang on them, then the animations, then the finished figure. Bone names are plain
 * strings that tie these stages together, so renaming a bone means changing its children, its
 * shapes and its animation tracks alike. Draw order is one scale shared by the whole figure, from
 * the shadow at -10 up to the facial features at 9. The moves also depend on each other, because
 * several open on the pose in which another ends. Nothing is kept between calls, so each wrestler
 * gets its own builder and colours.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;


/// <summary>
/// The sumo wrestler, built from primitives on one skeleton: feet at the root (y 0), about
/// <see cref="HEIGHT"/> units tall, facing +x. Its animations are named after the fighter's states.
/// </summary>
public static class SumoFigures
{
    /// <summary>
    /// Written by hand, not computed from the bones, so it must be updated when the skeleton
    /// changes. At rest the top of the face is at 0.78 + 0.05 + 1.12 + 0.2 + 0.34 = 2.49; the
    /// topknot rises slightly above that.
    /// </summary>
    public const float HEIGHT = 2.5f;

    /// <summary>
    /// Equals THIGH + SHIN (0.42 + 0.36), which puts the feet close to y 0. Changing one of the
    /// three alone makes the wrestler float or sink.
    /// </summary>
    private const float HIP_Y = 0.78f;
    /// <summary>
    /// Used for both the knee's position and the length of the thigh shape, so the two stay joined.
    /// </summary>
    private const float THIGH = 0.42f;
    private const float SHIN = 0.36f;
    /// <summary>
    /// Sets the elbow's position and the length of the upper arm shape together, as THIGH does for
    /// the leg.
    /// </summary>
    private const float UPPER_ARM = 0.42f;
    private const float FOREARM = 0.36f;

    /// <summary>A wrestler with a belt in the team colour.</summary>
    public static FigureData Wrestler(string name, Color belt, Color accent)
    {
        var b = new FigureBuilder(name);
        var outline = PenaltyPalette.OUTLINE;
        // Width of the outline on the body's main shapes. Details drawn on top of them, such as
        // the chest line, navel and facial features, pass no outline and so read as markings.
        const float rim = 0.04f;
        // Each offset is measured from the parent bone, so turning the torso carries the head and
        // arms along while the legs, which hang from the hip, stay put. The last number is the
        // resting angle. Elbows and knees turn against the limb above: -18 then 20 leaves the back
        // forearm almost vertical.
        b.Bone("root")
            .Bone("hip", "root", 0, HIP_Y)
            .Bone("torso", "hip", 0, 0.05f)
            .Bone("head", "torso", 0.06f, 1.12f)
            .Bone("armB", "torso", -0.48f, 0.88f, -18)
            .Bone("forearmB", "armB", 0, -UPPER_ARM, 20)
            .Bone("armF", "torso", 0.5f, 0.88f, 18)
            .Bone("forearmF", "armF", 0, -UPPER_ARM, -20)
            .Bone("legB", "hip", -0.3f, -0.02f, -8)
            .Bone("shinB", "legB", 0, -THIGH, 4)
            .Bone("legF", "hip", 0.3f, -0.02f, 8)
            .Bone("shinF", "legF", 0, -THIGH, -4);

        // Hangs on the root, not the hip, because the moves shift the hip: a crouch or a
        // knock-back leaves the shadow where it is, on the ground.
        b.Ellipse("shadow", "root", new Vector2(0, 0.02f), new Vector2(1.05f, 0.18f), PenaltyPalette.SHADOW, order: -10);
        foreach (var side in (ReadOnlySpan<string>)["B", "F"])
        {
            var s = side == "B" ? -1f : 1f;
            var back = side == "B";
            // The back limbs take the shade tone so that they stand apart from the front ones and
            // the belly.
            var skin = back ? PenaltyPalette.SKIN_SHADE : PenaltyPalette.SKIN;
            // The orders wrap the limbs around the body: back arm -1, back leg 0, front leg 1,
            // belly 2, belt 4, front arm 6, face 7. The calf and forearm stop a little short of
            // the joint, where the foot and hand cover the end. The foot's offset is 0.02 for the
            // back leg and 0.10 for the front, so both point toward +x.
            b.Capsule("thigh" + side, "leg" + side, Vector2.Zero, new Vector2(0, -THIGH), 0.2f, skin, order: back ? 0 : 1, outline, rim)
                .Capsule("calf" + side, "shin" + side, Vector2.Zero, new Vector2(0, -SHIN + 0.06f), 0.16f, skin, order: back ? 0 : 1, outline, rim)
                .Ellipse("foot" + side, "shin" + side, new Vector2(s * 0.04f + 0.06f, -SHIN), new Vector2(0.2f, 0.08f), PenaltyPalette.SKIN_SHADE, order: back ? 0 : 1, outline, rim)
                .Capsule("upper" + side, "arm" + side, Vector2.Zero, new Vector2(0, -UPPER_ARM), 0.15f, skin, order: back ? -1 : 6, outline, rim)
                .Capsule("fore" + side, "forearm" + side, Vector2.Zero, new Vector2(0, -FOREARM + 0.05f), 0.13f, skin, order: back ? -1 : 6, outline, rim)
                .Circle("hand" + side, "forearm" + side, new Vector2(0, -FOREARM), 0.13f, skin, order: back ? -1 : 6, outline, rim);
        }

        // The round body: belly over the belt, a chest line, the belt with its front knot and hanging cords.
        b.Circle("belly", "torso", new Vector2(0.04f, 0.5f), 0.74f, PenaltyPalette.SKIN, order: 2, outline, rim)
            .Ellipse("chest", "torso", new Vector2(0.14f, 0.86f), new Vector2(0.34f, 0.12f), PenaltyPalette.SKIN_SHADE.WithAlpha(0.5f), order: 3)
            .Ellipse("navel", "torso", new Vector2(0.2f, 0.42f), new Vector2(0.035f, 0.05f), PenaltyPalette.SKIN_SHADE, order: 3)
            .RoundedRect("belt", "hip", new Vector2(0.02f, 0.02f), new Vector2(1.36f, 0.3f), 0.12f, belt, order: 4, outline, rim)
            .RoundedRect("beltBand", "hip", new Vector2(0.02f, 0.09f), new Vector2(1.3f, 0.06f), 0.03f, accent, order: 4)
            .RoundedRect("flap", "hip", new Vector2(0.18f, -0.17f), new Vector2(0.3f, 0.3f), 0.06f, belt, order: 4, outline, rim);
        // The cords sit at x 0.06, 0.14, 0.22 and 0.30, centred on the flap at 0.18. They end at y
        // -0.44, below the flap's lower edge at -0.32, and order 5 keeps them in front of it.
        for (var i = 0; i < 4; i++)
        {
            b.Capsule("cord" + i, "hip", new Vector2(0.06f + (i * 0.08f), -0.12f), new Vector2(0.06f + (i * 0.08f), -0.44f), 0.022f, accent, order: 5);
        }

        // The features are shifted toward +x and the single ear toward -x, which turns the face to
        // the opponent. Order 7 keeps the head in front of a raised front arm. The eyes borrow the
        // SHORTS colour, so changing that palette entry changes them too.
        b.Circle("face", "head", new Vector2(0, 0.2f), 0.34f, PenaltyPalette.SKIN, order: 7, outline, rim)
            .Ellipse("hair", "head", new Vector2(-0.06f, 0.42f), new Vector2(0.3f, 0.14f), PenaltyPalette.HAIR, order: 8)
            .Ellipse("topknot", "head", new Vector2(-0.02f, 0.58f), new Vector2(0.15f, 0.08f), PenaltyPalette.HAIR, order: 8)
            .Circle("ear", "head", new Vector2(-0.2f, 0.18f), 0.07f, PenaltyPalette.SKIN_SHADE, order: 8)
            .Ellipse("browL", "head", new Vector2(0.06f, 0.32f), new Vector2(0.07f, 0.02f), PenaltyPalette.HAIR, order: 9)
            .Ellipse("browR", "head", new Vector2(0.24f, 0.32f), new Vector2(0.07f, 0.02f), PenaltyPalette.HAIR, order: 9)
            .Circle("eyeL", "head", new Vector2(0.07f, 0.23f), 0.035f, PenaltyPalette.SHORTS, order: 9)
            .Circle("eyeR", "head", new Vector2(0.24f, 0.23f), 0.035f, PenaltyPalette.SHORTS, order: 9)
            .Ellipse("cheek", "head", new Vector2(0.2f, 0.1f), new Vector2(0.07f, 0.04f), Color.FromHex("#E58F7A", 0.6f), order: 9)
            .Ellipse("mouth", "head", new Vector2(0.17f, 0.03f), new Vector2(0.07f, 0.025f), PenaltyPalette.SKIN_SHADE, order: 9);
        // Comes after the bones, since the tracks address them by name, and before Build, so that
        // the figure includes them.
        AddMoves(b);
        return b.Build();
    }

    // A bone turned by +90 points its limb forward (+x, at the opponent); negative turns lean back.
    private static void AddMoves(FigureBuilder b)
    {
        // Poses are chained by equal numbers: "prepare" ends where "prepare_idle" and "attack"
        // begin (hip 0.1, -0.2, torso -22), "attack" ends where "attack_idle" and "win" begin
        // (torso -14, arms 92 and 94), and "win" ends where "win_idle" begins. Change both sides
        // together or the body jumps. The four idle moves start and end on the same keys, so they
        // can repeat smoothly. The torso points up, unlike the limbs, so a negative turn tips it
        // toward the opponent and the 26 in "damage" tips it back.
        b.Animation("intro", 1.3f, a => a
                // The stomp: the front leg up high, then down hard with a squash on landing.
                .Rotate("legF", (0, 0), (0.45f, 62), (0.7f, 62), (0.85f, 0), (1.3f, 0))
                .Rotate("shinF", (0, 0), (0.45f, -40), (0.7f, -30), (0.85f, 0), (1.3f, 0))
                .Rotate("torso", (0, 0), (0.45f, 12), (0.7f, 12), (0.85f, -3), (1.3f, 0))
                .Translate("hip", (0, 0, 0), (0.45f, -0.08f, 0.04f), (0.85f, 0, -0.12f), (1.05f, 0, 0.02f), (1.3f, 0, 0))
                .SquashStretch("hip", (0, 0), (0.45f, 0.04f), (0.85f, -0.12f), (1.05f, 0.05f), (1.3f, 0))
                .Rotate("armF", (0, 0), (0.45f, 70), (0.85f, 20), (1.3f, 0))
                .Rotate("armB", (0, 0), (0.45f, -60), (0.85f, -20), (1.3f, 0)))
            .Animation("idle", 1.6f, a => a
                .SquashStretch("torso", (0, 0), (0.8f, 0.035f), (1.6f, 0))
                .Translate("head", (0, 0, 0), (0.8f, 0, 0.03f), (1.6f, 0, 0))
                .Rotate("armF", (0, 0), (0.8f, 6), (1.6f, 0))
                .Rotate("armB", (0, 0), (0.8f, -6), (1.6f, 0)))
            .Animation("prepare", 0.45f, a => Crouch(a, 0.45f, 0))
            .Animation("prepare_idle", 0.5f, a => a
                .Translate("hip", (0, 0.1f, -0.2f), (0.25f, 0.12f, -0.17f), (0.5f, 0.1f, -0.2f))
                .Rotate("torso", (0, -22), (0.25f, -25), (0.5f, -22))
                .Rotate("legF", (0, 24), (0.5f, 24))
                .Rotate("shinF", (0, -30), (0.5f, -30))
                .Rotate("legB", (0, -30), (0.5f, -30))
                .Rotate("shinB", (0, 22), (0.5f, 22))
                .Rotate("armF", (0, 62), (0.25f, 72), (0.5f, 62))
                .Rotate("armB", (0, 40), (0.25f, 50), (0.5f, 40))
                .Rotate("head", (0, 14), (0.5f, 14)))
            .Animation("attack", 0.7f, a => a
                // The shove: both palms thrust at the opponent, the body follows through.
                .Translate("hip", Ease.Out, (0, 0.1f, -0.2f), (0.18f, 0.4f, -0.14f), (0.45f, 0.3f, -0.06f), (0.7f, 0.2f, -0.04f))
                .Rotate("torso", (0, -22), (0.18f, -30), (0.7f, -14))
                .Rotate("armF", Ease.Out, (0, 62), (0.18f, 98), (0.7f, 92))
                .Rotate("forearmF", (0, 0), (0.18f, 22), (0.7f, 18))
                .Rotate("armB", Ease.Out, (0, 40), (0.18f, 100), (0.7f, 94))
                .Rotate("forearmB", (0, 0), (0.18f, -10), (0.7f, -12))
                .Rotate("legF", (0, 24), (0.18f, 30), (0.7f, 14))
                .Rotate("legB", (0, -30), (0.18f, -44), (0.7f, -24))
                .SquashStretch("torso", (0, 0), (0.18f, 0.08f), (0.4f, -0.04f), (0.7f, 0)))
            .Animation("attack_idle", 0.6f, a => a
                .Translate("hip", (0, 0.2f, -0.04f), (0.3f, 0.24f, -0.05f), (0.6f, 0.2f, -0.04f))
                .Rotate("torso", (0, -14), (0.6f, -14))
                .Rotate("armF", (0, 92), (0.3f, 96), (0.6f, 92))
                .Rotate("armB", (0, 94), (0.3f, 98), (0.6f, 94)))
            .Animation("damage", 0.9f, a => a
                // Knocked back: the body tips away, the arms fly up, a heavy sit on landing.
                .Translate("hip", Ease.Out, (0, 0, 0), (0.2f, -0.35f, 0.1f), (0.55f, -0.5f, -0.22f), (0.9f, -0.5f, -0.2f))
                .Rotate("torso", (0, 0), (0.2f, 26), (0.55f, 14), (0.9f, 10))
                .SquashStretch("hip", (0, 0), (0.2f, 0.06f), (0.55f, -0.16f), (0.9f, -0.1f))
                .Rotate("armF", (0, 0), (0.2f, 150), (0.55f, 40), (0.9f, 30))
                .Rotate("armB", (0, 0), (0.2f, -150), (0.55f, -40), (0.9f, -30))
                .Rotate("legF", (0, 0), (0.2f, 40), (0.55f, 70), (0.9f, 70))
                .Rotate("shinF", (0, 0), (0.55f, -50), (0.9f, -50))
                .Rotate("legB", (0, 0), (0.55f, 40), (0.9f, 40))
                .Rotate("head", (0, 0), (0.2f, 20), (0.55f, -8), (0.9f, -6)))
            .Animation("win", 1f, a => a
                .Translate("hip", (0, 0.2f, -0.04f), (0.2f, 0.1f, -0.12f), (0.45f, 0.05f, 0.3f), (0.7f, 0, 0), (0.8f, 0, -0.06f), (1f, 0, 0))
                .SquashStretch("hip", (0, 0), (0.2f, -0.12f), (0.45f, 0.12f), (0.7f, 0), (0.8f, -0.1f), (1f, 0))
                .Rotate("torso", (0, -14), (0.45f, 4), (1f, 0))
                .Rotate("armF", (0, 92), (0.45f, 160), (1f, 150))
                .Rotate("forearmF", (0, 0), (0.45f, 60), (1f, 70))
                .Rotate("armB", (0, 94), (0.45f, -160), (1f, -150))
                .Rotate("forearmB", (0, 0), (0.45f, -60), (1f, -70)))
            .Animation("win_idle", 1.2f, a => a
                .Rotate("armF", (0, 150), (0.6f, 140), (1.2f, 150))
                .Rotate("forearmF", (0, 70), (0.6f, 84), (1.2f, 70))
                .Rotate("armB", (0, -150), (0.6f, -140), (1.2f, -150))
                .Rotate("forearmB", (0, -70), (0.6f, -84), (1.2f, -70))
                .SquashStretch("torso", (0, 0), (0.6f, 0.04f), (1.2f, 0))
                .Rotate("head", (0, 0), (0.6f, 6), (1.2f, 0)));
    }

    /// <summary>Down into the stance: knees bent and spread, leaning at the opponent, hands forward.</summary>
    private static void Crouch(FigureAnimationBuilder a, float t, float from)
    {
        // The keys at t must match the first keys of "prepare_idle". Here t is an end time, not a
        // length counted from the start: the squash dips at t * 0.7, 0.315 s for t = 0.45, so from
        // has to be below that for the keys to stay in time order.
        a.Translate("hip", (from, 0, 0), (t, 0.1f, -0.2f))
            .SquashStretch("hip", (from, 0), (t * 0.7f, -0.08f), (t, 0))
            .Rotate("torso", (from, 0), (t, -22))
            .Rotate("legF", (from, 0), (t, 24))
            .Rotate("shinF", (from, 0), (t, -30))
            .Rotate("legB", (from, 0), (t, -30))
            .Rotate("shinB", (from, 0), (t, 22))
            .Rotate("armF", (from, 0), (t, 62))
            .Rotate("armB", (from, 0), (t, 40))
            .Rotate("head", (from, 0), (t, 14));
    }
}
