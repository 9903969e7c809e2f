/*
 * Creates complete keeper and kicker figures, each made of a skeleton, its shapes and its
 * animations. Keeper and Kicker follow the same path: Body lays out bones and shapes on a new
 * builder, the matching Add method registers the animations on that builder, and Build turns it
 * into the figure's data. Bone names tie these steps together, since shapes and animation tracks
 * both refer to bones by string. The animation lists use the same name constants as the
 * registrations, and their order serves as the state number. Nothing is cached here, so each call
 * assembles a new figure.
 */
using System.Collections.Immutable;
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;


/// <summary>
/// The keeper and kicker figures of the match, built from primitives on one skeleton: feet at the
/// root (y 0), about <see cref="HEIGHT"/> units tall. A figure seen from behind shows its number on
/// the back and no face. Animation names are screen directions ("jump_left" dives to the screen's left).
/// </summary>
public static class PenaltyFigures
{
    /// <summary>
    /// Written by hand, not derived: hip 0.93, torso 0.04, head 0.74 and the face's centre 0.13 and
    /// radius 0.24 add up to 2.08. Changing this value does not resize the figure, so update it
    /// when the proportions change.
    /// </summary>
    public const float HEIGHT = 2.1f;

    /// <summary>
    /// These names both register the animations and fill the state lists, so a name used in a list
    /// must also be registered by the matching Add method.
    /// </summary>
    public const string IDLE = "idle";
    public const string PRECATCH = "precatch";
    public const string JUMP_UP = "jump_up";
    public const string JUMP_LEFT = "jump_left";
    public const string JUMP_RIGHT = "jump_right";

    public const string KICK_RIGHT = "kick_right";
    public const string KICK_LEFT = "kick_left";
    public const string KICK_UP = "kick_up";
    public const string LOSE = "lose";
    public const string RUN = "run";
    public const string WIN = "win";

    /// <summary>The keeper's animations, each state's in state order (idle, pre-catch, up, left, right).</summary>
    public static ImmutableArray<string> KeeperAnimations { get; } = [IDLE, PRECATCH, JUMP_UP, JUMP_LEFT, JUMP_RIGHT];

    /// <summary>The kicker's animation per state, in state order.</summary>
    public static ImmutableArray<string> KickerAnimations { get; } = [IDLE, KICK_RIGHT, KICK_LEFT, KICK_UP, LOSE, RUN, WIN];

    /// <summary>
    /// Runs parallel to KickerAnimations, index by index: only idle (0) and run (5) repeat. Adding
    /// or moving a state means changing both arrays together.
    /// </summary>
    public static ImmutableArray<bool> KickerLoops { get; } = [true, false, false, false, false, true, false];

    /// <summary>A keeper in the team colour with gloves.</summary>
    public static FigureData Keeper(Color shirt, Color accent, bool fromBehind, string number = "1")
    {
        var b = Body("keeper", shirt, accent, fromBehind, number, gloves: true);
        // Adds to the builder in place and returns nothing, so it has to run before Build.
        AddKeeperMoves(b);
        return b.Build();
    }

    /// <summary>A kicker in the team colour.</summary>
    public static FigureData Kicker(Color shirt, Color accent, bool fromBehind, string number = "9")
    {
        var b = Body("kicker", shirt, accent, fromBehind, number, gloves: false);
        AddKickerMoves(b);
        return b.Build();
    }

    // Limbs hang along -y of their bones; a bone turned by +90 points its limb to the screen's right.
    private const float THIGH = 0.46f;
    /// <summary>
    /// Used for the boot's position as well as the shin's shape. No bone hangs below the shin, so
    /// the foot moves with it.
    /// </summary>
    private const float SHIN = 0.42f;
    /// <summary>
    /// Places the forearm's joint and also ends the sleeve there, so the elbow stays closed when
    /// this changes.
    /// </summary>
    private const float UPPER_ARM = 0.36f;
    private const float FOREARM = 0.33f;
    /// <summary>
    /// Rest height of the hip, which carries the whole body except the shadow. Going down the leg,
    /// 0.93 - 0.02 - 0.46 - 0.42 gives an ankle at about 0.03; change it along with the thigh or
    /// shin, or the feet float or sink.
    /// </summary>
    private const float HIP_Y = 0.93f;

    /// <summary>
    /// Builds everything except the animations, so the caller must still add those. The gloves flag
    /// changes the forearms and hands, and fromBehind changes the neck, the number and the head.
    /// </summary>
    private static FigureBuilder Body(string name, Color shirt, Color accent, bool fromBehind, string number, bool gloves)
    {
        var b = new FigureBuilder(name);
        var outline = PenaltyPalette.OUTLINE;
        const float rim = 0.035f;
        // Each bone names its parent and sits at an offset from it, so moving the hip carries
        // torso, head and limbs along. The resting angles are mirrored, negative on the left and
        // positive on the right, which holds the arms and legs slightly apart.
        b.Bone("root")
            .Bone("hip", "root", 0, HIP_Y)
            .Bone("torso", "hip", 0, 0.04f)
            .Bone("head", "torso", 0, 0.74f)
            .Bone("armL", "torso", -0.31f, 0.6f, -12)
            .Bone("forearmL", "armL", 0, -UPPER_ARM)
            .Bone("armR", "torso", 0.31f, 0.6f, 12)
            .Bone("forearmR", "armR", 0, -UPPER_ARM)
            .Bone("legL", "hip", -0.14f, -0.02f, -4)
            .Bone("shinL", "legL", 0, -THIGH)
            .Bone("legR", "hip", 0.14f, -0.02f, 4)
            .Bone("shinR", "legR", 0, -THIGH);

        // The shadow stays on the ground (root), whatever the body does.
        b.Ellipse("shadow", "root", new Vector2(0, 0.01f), new Vector2(0.55f, 0.12f), PenaltyPalette.SHADOW, order: -10);

        foreach (var side in (ReadOnlySpan<string>)["L", "R"])
        {
            // Mirrors the boot's sideways offset so that both toes point outwards.
            var s = side == "L" ? -1f : 1f;
            // The first name is the shape's, the second the bone's; "forearm" + "L" must give a
            // bone defined above. The shin capsule stops at -0.37 and the forearm at -0.29, short
            // of the full lengths, and the boot and the hand or glove cover those ends. Gloves
            // also mean long sleeves: the forearm takes the shirt colour instead of skin.
            b.Capsule("thigh" + side, "leg" + side, Vector2.Zero, new Vector2(0, -THIGH), 0.11f, PenaltyPalette.SKIN, order: 0, outline, rim)
                .Capsule("shin" + side, "shin" + side, Vector2.Zero, new Vector2(0, -SHIN + 0.05f), 0.1f, accent, order: 0, outline, rim)
                .Ellipse("boot" + side, "shin" + side, new Vector2(s * 0.05f, -SHIN), new Vector2(0.15f, 0.085f), PenaltyPalette.BOOT, order: 1)
                .Capsule("upper" + side, "arm" + side, Vector2.Zero, new Vector2(0, -UPPER_ARM), 0.085f, shirt, order: 3, outline, rim)
                .Capsule("fore" + side, "forearm" + side, Vector2.Zero, new Vector2(0, -FOREARM + 0.04f), 0.075f, gloves ? shirt : PenaltyPalette.SKIN, order: 3, outline, rim);
            if (gloves)
            {
                // The glove is centred 0.03 beyond the forearm's length and is larger than the
                // bare hand (0.13 against 0.08), so a gloved arm reaches further.
                b.Circle("glove" + side, "forearm" + side, new Vector2(0, -FOREARM - 0.03f), 0.13f, Color.White, order: 4, outline, rim)
                    .Ellipse("palm" + side, "forearm" + side, new Vector2(0, -FOREARM - 0.05f), new Vector2(0.07f, 0.05f), accent, order: 4);
            }
            else
            {
                b.Circle("hand" + side, "forearm" + side, new Vector2(0, -FOREARM), 0.08f, PenaltyPalette.SKIN, order: 4);
            }
        }

        // Orders stack the parts from back to front: shadow -10, legs 0, boots 1, trunk 2, arms 3,
        // hands 4, face 5, hair and features 6. Arms therefore pass in front of the shirt but
        // behind the head.
        b.RoundedRect("shorts", "hip", new Vector2(0, -0.06f), new Vector2(0.6f, 0.3f), 0.09f, PenaltyPalette.SHORTS, order: 2, outline, rim)
            .RoundedRect("shirt", "torso", new Vector2(0, 0.33f), new Vector2(0.66f, 0.74f), 0.2f, shirt, order: 2, outline, rim)
            .RoundedRect("trim", "torso", new Vector2(0, 0.02f), new Vector2(0.62f, 0.08f), 0.04f, accent, order: 2)
            .Circle("neck", "torso", new Vector2(0, 0.7f), 0.1f, fromBehind ? PenaltyPalette.SKIN_SHADE : PenaltyPalette.SKIN, order: 2)
            .Text("number", "torso", number, new Vector2(0, fromBehind ? 0.4f : 0.34f), fromBehind ? 0.4f : 0.26f, Color.White, order: 2)
            .Circle("face", "head", new Vector2(0, 0.13f), 0.24f, PenaltyPalette.SKIN, order: 5, outline, rim);
        if (fromBehind)
        {
            // Spans -0.075 to 0.395 on the head bone against the face's -0.11 to 0.37, so only a
            // strip of skin shows below the hair.
            b.Circle("hair", "head", new Vector2(0, 0.16f), 0.235f, PenaltyPalette.HAIR, order: 6);
        }
        else
        {
            // The eyes borrow the shorts' colour and the mouth the shaded skin's, so changing
            // those palette entries also changes the face.
            b.Ellipse("fringe", "head", new Vector2(0, 0.29f), new Vector2(0.21f, 0.1f), PenaltyPalette.HAIR, order: 6)
                .Circle("eyeL", "head", new Vector2(-0.08f, 0.14f), 0.032f, PenaltyPalette.SHORTS, order: 6)
                .Circle("eyeR", "head", new Vector2(0.08f, 0.14f), 0.032f, PenaltyPalette.SHORTS, order: 6)
                .Ellipse("mouth", "head", new Vector2(0, 0.03f), new Vector2(0.06f, 0.022f), PenaltyPalette.SKIN_SHADE, order: 6);
        }

        return b;
    }

    private static void AddKeeperMoves(FigureBuilder b)
    {
        // Rotation keys hold a time and an angle, translation keys a time, x and y. Left and right
        // limbs take opposite angles to keep the pose symmetric. The crouch closes on its first
        // pose and can repeat; the jump ends slightly sunk with the arms still out, so it does not
        // finish in the idle pose.
        b.Animation(IDLE, 1.6f, a => Breathe(a, 1.6f))
            .Animation(PRECATCH, 0.6f, a => a
                .Translate("hip", (0, 0, -0.15f), (0.3f, 0, -0.1f), (0.6f, 0, -0.15f))
                .Rotate("legL", (0, -14), (0.6f, -14))
                .Rotate("shinL", (0, 24), (0.6f, 24))
                .Rotate("legR", (0, 14), (0.6f, 14))
                .Rotate("shinR", (0, -24), (0.6f, -24))
                .Rotate("armL", (0, -48), (0.3f, -55), (0.6f, -48))
                .Rotate("forearmL", (0, -62), (0.6f, -62))
                .Rotate("armR", (0, 48), (0.3f, 55), (0.6f, 48))
                .Rotate("forearmR", (0, 62), (0.6f, 62)))
            .Animation(JUMP_UP, 0.8f, a => a
                .Translate("hip", (0, 0, 0), (0.1f, 0, -0.16f), (0.32f, 0, 0.6f), (0.52f, 0, 0.55f), (0.72f, 0, 0), (0.8f, 0, -0.04f))
                .SquashStretch("hip", (0, 0), (0.1f, -0.12f), (0.26f, 0.12f), (0.5f, 0), (0.7f, -0.1f), (0.8f, 0))
                .Rotate("armL", (0, -30), (0.26f, -168), (0.56f, -168), (0.8f, -40))
                .Rotate("forearmL", (0, -40), (0.26f, -8), (0.8f, -30))
                .Rotate("armR", (0, 30), (0.26f, 168), (0.56f, 168), (0.8f, 40))
                .Rotate("forearmR", (0, 40), (0.26f, 8), (0.8f, 30))
                .Rotate("legL", (0, -8), (0.32f, -4), (0.8f, 0))
                .Rotate("shinL", (0, 14), (0.32f, 30), (0.7f, 0))
                .Rotate("legR", (0, 8), (0.32f, 4), (0.8f, 0))
                .Rotate("shinR", (0, -14), (0.32f, -30), (0.7f, 0)))
            .Animation(JUMP_LEFT, 0.9f, a => Dive(a, -1))
            .Animation(JUMP_RIGHT, 0.9f, a => Dive(a, 1));
    }

    /// <summary>A full-length dive to one side (-1 left, +1 right): push off, fly stretched, land on the side.</summary>
    private static void Dive(FigureAnimationBuilder a, float side)
    {
        // Turning the hip against the side lays the body along the dive.
        var lean = -side;
        // The hip dips and shifts 0.1 away from the dive, flies out to 1.3 and ends at 1.45, sunk
        // by 0.5 from its rest height of 0.93. At side -1 it moves left and turns to +86, laying
        // the torso to the left. The leg keys carry the sign too, so the trailing legs hang
        // towards the ground on either side.
        a.Translate("hip", (0, 0, 0), (0.12f, side * -0.1f, -0.16f), (0.4f, side * 1.3f, 0.3f), (0.66f, side * 1.45f, -0.45f), (0.9f, side * 1.45f, -0.5f))
            .Rotate("hip", (0, 0), (0.12f, lean * -6), (0.4f, lean * 74), (0.66f, lean * 86), (0.9f, lean * 86))
            .SquashStretch("hip", (0, 0), (0.12f, -0.1f), (0.3f, 0.1f), (0.6f, 0), (0.7f, -0.08f), (0.9f, 0))
            .Rotate("armL", (0, -20), (0.3f, -168), (0.9f, -165))
            .Rotate("forearmL", (0, -30), (0.3f, -4), (0.9f, -6))
            .Rotate("armR", (0, 20), (0.3f, 168), (0.9f, 165))
            .Rotate("forearmR", (0, 30), (0.3f, 4), (0.9f, 6))
            .Rotate("legL", (0, -10), (0.4f, side * 8), (0.9f, side * 12))
            .Rotate("shinL", (0, 20), (0.4f, 6), (0.9f, 10))
            .Rotate("legR", (0, 10), (0.4f, side * 18), (0.9f, side * 22))
            .Rotate("shinR", (0, -20), (0.4f, -6), (0.9f, -10));
    }

    /// <summary>Standing and breathing: a small sink and sway of the arms.</summary>
    private static void Breathe(FigureAnimationBuilder a, float period)
    {
        var h = period / 2;
        // First and last keys are equal in every track, so the idle can loop without a visible
        // jump. The forearms swing around a slight bend of 12, not a straight arm.
        a.Translate("hip", (0, 0, 0), (h, 0, -0.025f), (period, 0, 0))
            .SquashStretch("torso", (0, 0), (h, -0.025f), (period, 0))
            .Rotate("armL", (0, 0), (h, -6), (period, 0))
            .Rotate("forearmL", (0, -12), (h, -18), (period, -12))
            .Rotate("armR", (0, 0), (h, 6), (period, 0))
            .Rotate("forearmR", (0, 12), (h, 18), (period, 12))
            .Rotate("head", (0, 0), (h, 3), (period, 0));
    }

    private static void AddKickerMoves(FigureBuilder b)
    {
        // Run must close its cycle because it loops: both legs return to their starting angles at
        // 0.44. The three kicks are back at zero by 0.8. Lose keeps its sagged hip and head to the
        // last key, and win lands again but leaves the arms raised at 150.
        b.Animation(IDLE, 1.8f, a => Breathe(a, 1.8f))
            .Animation(KICK_RIGHT, 0.8f, a => SideKick(a, 1))
            .Animation(KICK_LEFT, 0.8f, a => SideKick(a, -1))
            .Animation(KICK_UP, 0.8f, a => a
                .Translate("hip", (0, 0, 0), (0.2f, 0, -0.1f), (0.4f, 0, 0.14f), (0.6f, 0, 0.04f), (0.8f, 0, 0))
                .SquashStretch("hip", (0, 0), (0.2f, -0.1f), (0.4f, 0.08f), (0.8f, 0))
                .Rotate("legR", (0, 0), (0.22f, -22), (0.4f, 18), (0.8f, 0))
                .Scale("legR", (0, 1, 1), (0.22f, 1, 1), (0.4f, 1.05f, 0.55f), (0.6f, 1, 0.8f), (0.8f, 1, 1))
                .Rotate("shinR", (0, 0), (0.22f, 40), (0.4f, 0), (0.8f, 0))
                .Rotate("armL", (0, 0), (0.4f, -62), (0.8f, 0))
                .Rotate("armR", (0, 0), (0.4f, 62), (0.8f, 0))
                .Rotate("torso", (0, 0), (0.4f, 2), (0.8f, 0)))
            .Animation(LOSE, 1f, a => a
                .Translate("hip", (0, 0, 0), (0.4f, 0, -0.07f), (1f, 0, -0.07f))
                .SquashStretch("torso", (0, 0), (0.4f, -0.07f), (1f, -0.07f))
                .Translate("head", (0, 0, 0), (0.4f, 0, -0.09f), (1f, 0, -0.09f))
                .Rotate("head", (0, 0), (0.4f, 8), (1f, 6))
                .Rotate("armL", (0, 0), (0.4f, 14), (1f, 14))
                .Rotate("armR", (0, 0), (0.4f, -14), (1f, -14)))
            .Animation(RUN, 0.44f, a => a
                .Translate("hip", (0, 0, 0), (0.11f, 0, 0.07f), (0.22f, 0, 0), (0.33f, 0, 0.07f), (0.44f, 0, 0))
                .Rotate("legL", (0, -26), (0.22f, 26), (0.44f, -26))
                .Rotate("shinL", (0, 10), (0.11f, 40), (0.22f, 10), (0.44f, 10))
                .Rotate("legR", (0, 26), (0.22f, -26), (0.44f, 26))
                .Rotate("shinR", (0, -10), (0.22f, -10), (0.33f, -40), (0.44f, -10))
                .Rotate("armL", (0, 30), (0.22f, -30), (0.44f, 30))
                .Rotate("armR", (0, 30), (0.22f, -30), (0.44f, 30)))
            .Animation(WIN, 1f, a => a
                .Translate("hip", (0, 0, 0), (0.15f, 0, -0.13f), (0.4f, 0, 0.48f), (0.65f, 0, 0), (0.75f, 0, -0.06f), (1f, 0, 0))
                .SquashStretch("hip", (0, 0), (0.15f, -0.12f), (0.3f, 0.12f), (0.65f, 0), (0.75f, -0.1f), (1f, 0))
                .Rotate("armL", (0, 0), (0.3f, -160), (1f, -150))
                .Rotate("forearmL", (0, 0), (0.3f, -10), (1f, -10))
                .Rotate("armR", (0, 0), (0.3f, 160), (1f, 150))
                .Rotate("forearmR", (0, 0), (0.3f, 10), (1f, 10)));
    }

    /// <summary>A kick with the leg on the far side of the ball's flight: wind up, plant (squash), swing through.</summary>
    private static void SideKick(FigureAnimationBuilder a, float side)
    {
        // Leg and shin must come from the same side, as the shin's keys are written to bend
        // against its own leg's swing.
        var leg = side > 0 ? "legR" : "legL";
        var shin = side > 0 ? "shinR" : "shinL";
        var other = side > 0 ? "legL" : "legR";
        // The shin offsets the wind-up: at 0.26 the leg is at -38 and the shin at 42 for side 1,
        // so the lower leg hangs almost straight down before it whips through to 78 - 8 = 70 at
        // 0.42. The body sinks until 0.3, just before that strike. Arm signs stay fixed and only
        // the sizes swap, 72 for the arm opposite the kicking leg and 30 for the other.
        a.Translate("hip", (0, 0, 0), (0.15f, side * -0.16f, -0.04f), (0.3f, 0, -0.1f), (0.42f, side * 0.06f, 0.04f), (0.8f, 0, 0))
            .SquashStretch("hip", (0, 0), (0.3f, -0.11f), (0.42f, 0.07f), (0.6f, 0), (0.8f, 0))
            .Rotate("torso", (0, 0), (0.3f, side * 12), (0.45f, side * -7), (0.8f, 0))
            .Rotate(leg, (0, 0), (0.26f, side * -38), (0.42f, side * 78), (0.56f, side * 58), (0.8f, 0))
            .Rotate(shin, (0, 0), (0.26f, side * 42), (0.42f, side * -8), (0.8f, 0))
            .Rotate(other, (0, 0), (0.3f, side * 6), (0.8f, 0))
            .Rotate("armL", (0, 0), (0.42f, side > 0 ? -72 : -30), (0.8f, 0))
            .Rotate("armR", (0, 0), (0.42f, side > 0 ? 30 : 72), (0.8f, 0));
    }
}
