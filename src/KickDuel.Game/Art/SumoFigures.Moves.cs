/*
 * Defines the figure's nine named clips as keyframe tracks on bones addressed by name. A key
 * starts with its time, followed by an angle, a squash amount or an x and y offset, where positive
 * x is towards the opponent and positive y is up. Every track opens at 0 and closes at its clip's
 * length. The clips are meant to follow one another: a move ends in the pose where its idle clip
 * begins, and each idle clip ends on its own first values so that it can repeat without a jump.
 * Those shared poses are repeated as plain numbers, so they must be changed together.
 */
using KickDuel.Engine.Graphics;

namespace KickDuel.Game.Art;

public static partial class SumoFigures
{
    // A bone turned by +90 points its limb forward (+x, at the opponent); negative turns lean back.
    private static void AddMoves(FigureBuilder b)
    {
        // Matching end keys join the clips: attack leaves the hip at (0.2, -0.04), the torso at
        // -14 and the arms at 92 and 94, and both attack_idle and win start from those values.
        // Likewise win ends with the arms at 150 and -150, where win_idle begins. Damage starts
        // from rest and ends in the sitting pose. The torso points up while limbs hang down, so
        // its signs work the other way: -22 leans at the opponent and 26 tips away. Opposite arm
        // signs, as in 160 and -160, raise one arm through the front and the other through the
        // back.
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
        // The two time arguments are when the rest pose is left and when the stance is reached.
        // The squash peaks at 70% of the end time, so the start must come before that to keep the
        // keys in order: with 0.45 the peak falls at 0.315. It is back to 0 at the end, leaving
        // only the offset and the turns to hold. These end values are the opening keys of
        // prepare_idle, and attack opens on the same hip, torso, arm and upper leg values, so a
        // change here is needed there too.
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
