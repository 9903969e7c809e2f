/*
 * Gives a figure its keeper animations: idling, a ready crouch, a jump and a dive to each side.
 * AddKeeperMoves registers them on the builder it receives, writing the crouch and jump inline and
 * leaving the rest to helpers. Dive serves both directions from one set of keys with a sign, and
 * Breathe fits the idle motion to a given period. Tracks address bones by name, so the skeleton
 * must use the same names.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class PenaltyFigures
{
    private static void AddKeeperMoves(FigureBuilder b)
    {
        // The idle length is passed twice, as the animation's duration and as Breathe's period,
        // and the two must stay equal. The crouch begins and ends in the same pose, so it can
        // repeat without a jump. The upward leap dips at 0.1, peaks at 0.32 and is back down at
        // 0.72.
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
        // For side 1 the hip travels 1.45 to the right and turns to -86, which points the torso
        // right and leaves the legs trailing left. Side -1 mirrors both. The arm keys need no sign
        // because both arms reach past the head either way.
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
        // The last key of each track repeats the first, so the cycle closes. The deepest point
        // falls at half the period, 0.8 for a period of 1.6.
        a.Translate("hip", (0, 0, 0), (h, 0, -0.025f), (period, 0, 0))
            .SquashStretch("torso", (0, 0), (h, -0.025f), (period, 0))
            .Rotate("armL", (0, 0), (h, -6), (period, 0))
            .Rotate("forearmL", (0, -12), (h, -18), (period, -12))
            .Rotate("armR", (0, 0), (h, 6), (period, 0))
            .Rotate("forearmR", (0, 12), (h, 18), (period, 12))
            .Rotate("head", (0, 0), (h, 3), (period, 0));
    }
}
