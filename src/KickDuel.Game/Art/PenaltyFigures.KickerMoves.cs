/*
 * Gives a figure its kicker animations: idling, running, three kicks and the reactions to losing
 * and winning. AddKickerMoves registers them on the builder it receives, and SideKick writes the
 * left and right kicks from one set of keys, choosing the leg by sign. The kicks return to the
 * neutral pose, whereas the reactions finish in a pose of their own. Tracks find their bones by
 * name, so those names must exist in the skeleton.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class PenaltyFigures
{
    private static void AddKickerMoves(FigureBuilder b)
    {
        // In the upward kick the right leg is shortened to 0.55 of its length at 0.4, which reads
        // as a swing in depth on a flat figure. In the run the legs move in opposite phase, each
        // knee bends most as its leg passes the middle, and the hip rises twice per cycle, once
        // for each step.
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
        // The kicking leg is on the side the ball goes to: side 1 picks the right leg, -1 the
        // left, and the other one supports.
        var leg = side > 0 ? "legR" : "legL";
        var shin = side > 0 ? "shinR" : "shinL";
        var other = side > 0 ? "legL" : "legR";
        // For side 1 the leg winds back to -38 and swings to 78, while the torso tips left and
        // then right. The arms choose between 30 and 72 instead of using the sign, because each
        // must lift outwards on its own side; the arm opposite the kicking leg lifts further.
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
