/*
 * Assembles the body of a figure as a tree of named bones with coloured shapes hung on them. Body
 * places the bones first, then adds the shadow, both pairs of limbs in one loop, the trunk and the
 * head. It returns the builder still open, so animations can be added before the figure is built.
 * Bones and shapes take their lengths from the same constants, so a joint stays at the end of its
 * limb when a length changes.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class PenaltyFigures
{
    // Limbs hang along -y of their bones; a bone turned by +90 points its limb to the screen's right.
    private const float THIGH = 0.46f;
    private const float SHIN = 0.42f;
    private const float UPPER_ARM = 0.36f;
    private const float FOREARM = 0.33f;
    /// <summary>
    /// Must agree with the leg lengths: 0.93 - 0.02 - 0.46 - 0.42 leaves the ankle about 0.03 above
    /// the ground, so a longer thigh or shin needs a higher hip.
    /// </summary>
    private const float HIP_Y = 0.93f;

    private static FigureBuilder Body(string name, Color shirt, Color accent, bool fromBehind, string number, bool gloves)
    {
        var b = new FigureBuilder(name);
        var outline = PenaltyPalette.OUTLINE;
        const float rim = 0.035f;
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
            var s = side == "L" ? -1f : 1f;
            // Bone names are spelled from part and side, so they must match the skeleton above.
            // The shin capsule ends at -0.37, 0.05 short of the full length, and the boot is
            // centred at -0.42 to cover that end.
            b.Capsule("thigh" + side, "leg" + side, Vector2.Zero, new Vector2(0, -THIGH), 0.11f, PenaltyPalette.SKIN, order: 0, outline, rim)
                .Capsule("shin" + side, "shin" + side, Vector2.Zero, new Vector2(0, -SHIN + 0.05f), 0.1f, accent, order: 0, outline, rim)
                .Ellipse("boot" + side, "shin" + side, new Vector2(s * 0.05f, -SHIN), new Vector2(0.15f, 0.085f), PenaltyPalette.BOOT, order: 1)
                .Capsule("upper" + side, "arm" + side, Vector2.Zero, new Vector2(0, -UPPER_ARM), 0.085f, shirt, order: 3, outline, rim)
                .Capsule("fore" + side, "forearm" + side, Vector2.Zero, new Vector2(0, -FOREARM + 0.04f), 0.075f, gloves ? shirt : PenaltyPalette.SKIN, order: 3, outline, rim);
            if (gloves)
            {
                b.Circle("glove" + side, "forearm" + side, new Vector2(0, -FOREARM - 0.03f), 0.13f, Color.White, order: 4, outline, rim)
                    .Ellipse("palm" + side, "forearm" + side, new Vector2(0, -FOREARM - 0.05f), new Vector2(0.07f, 0.05f), accent, order: 4);
            }
            else
            {
                b.Circle("hand" + side, "forearm" + side, new Vector2(0, -FOREARM), 0.08f, PenaltyPalette.SKIN, order: 4);
            }
        }

        // The trunk's order 2 lies between the legs (0, boots 1) and the arms (3, hands 4), with
        // the head at 5 and 6. A new part needs an order that fits this stack.
        b.RoundedRect("shorts", "hip", new Vector2(0, -0.06f), new Vector2(0.6f, 0.3f), 0.09f, PenaltyPalette.SHORTS, order: 2, outline, rim)
            .RoundedRect("shirt", "torso", new Vector2(0, 0.33f), new Vector2(0.66f, 0.74f), 0.2f, shirt, order: 2, outline, rim)
            .RoundedRect("trim", "torso", new Vector2(0, 0.02f), new Vector2(0.62f, 0.08f), 0.04f, accent, order: 2)
            .Circle("neck", "torso", new Vector2(0, 0.7f), 0.1f, fromBehind ? PenaltyPalette.SKIN_SHADE : PenaltyPalette.SKIN, order: 2)
            .Text("number", "torso", number, new Vector2(0, fromBehind ? 0.4f : 0.34f), fromBehind ? 0.4f : 0.26f, Color.White, order: 2)
            .Circle("face", "head", new Vector2(0, 0.13f), 0.24f, PenaltyPalette.SKIN, order: 5, outline, rim);
        if (fromBehind)
        {
            // Slightly higher than the face and almost as large, so it hides all but a thin strip
            // of skin at the bottom.
            b.Circle("hair", "head", new Vector2(0, 0.16f), 0.235f, PenaltyPalette.HAIR, order: 6);
        }
        else
        {
            b.Ellipse("fringe", "head", new Vector2(0, 0.29f), new Vector2(0.21f, 0.1f), PenaltyPalette.HAIR, order: 6)
                .Circle("eyeL", "head", new Vector2(-0.08f, 0.14f), 0.032f, PenaltyPalette.SHORTS, order: 6)
                .Circle("eyeR", "head", new Vector2(0.08f, 0.14f), 0.032f, PenaltyPalette.SHORTS, order: 6)
                .Ellipse("mouth", "head", new Vector2(0, 0.03f), new Vector2(0.06f, 0.022f), PenaltyPalette.SKIN_SHADE, order: 6);
        }

        return b;
    }
}
