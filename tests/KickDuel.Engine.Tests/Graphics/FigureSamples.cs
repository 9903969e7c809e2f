/*
 * Builds the sample figure that drawing tests can set up and animate without the game's own art.
 * One builder chain declares bones from the root outwards, hangs shapes on them by bone name, adds
 * two animations and ends in Build, which returns the finished data.
 */
using System.Numerics;
using KickDuel.Engine.Graphics;

namespace KickDuel.Engine.Tests.Graphics;

/// <summary>A small kicker figure: the shape of what the game builds, with an idle loop and a one-shot kick.</summary>
internal static class FigureSamples
{
    /// <summary>
    /// The kick's keys are placed relative to kickSeconds, so another length stretches the whole
    /// move; at the default 0.5 s the number vanishes at 0.25 s.
    /// </summary>
    public static FigureData Kicker(float kickSeconds = 0.5f)
    {
        var shirt = Color.FromHex("#2F80ED");
        var skin = Color.FromHex("#F1C27D");
        var dark = Color.FromHex("#0B1A2E");
        // Draw order runs from the shadow at -10, through leg and boot at 0, to shirt, number and
        // head at 1, 2 and 3. The leg lies along its bone's x axis, and the bone's -90 degree turn
        // makes it hang down. The idle keys end on their starting values, so the loop has no jump.
        return new FigureBuilder("kicker")
            .Bone("root")
            .Bone("hip", "root", 0, 0.9f)
            .Bone("torso", "hip", 0, 0.05f)
            .Bone("head", "torso", 0, 0.8f)
            .Bone("legR", "hip", 0.12f, 0, rotation: -90)
            .Ellipse("shadow", "root", Vector2.Zero, new Vector2(0.45f, 0.1f), dark.WithAlpha(0.4f), order: -10)
            .RoundedRect("shirt", "torso", new Vector2(0, 0.35f), new Vector2(0.5f, 0.7f), 0.12f, shirt, order: 1, outline: dark, outlineWidth: 0.03f)
            .Text("number", "torso", "9", new Vector2(0, 0.35f), 0.3f, Color.White, order: 2)
            .Circle("head", "head", new Vector2(0, 0.1f), 0.2f, skin, order: 3, outline: dark, outlineWidth: 0.03f)
            .Capsule("leg", "legR", Vector2.Zero, new Vector2(0.8f, 0), 0.08f, skin, order: 0)
            .Polygon("boot", "legR", [new(0.8f, -0.05f), new(0.95f, -0.05f), new(0.95f, 0.15f), new(0.8f, 0.1f)], dark, order: 0)
            .Animation("idle", 1f, a => a
                .Rotate("torso", Ease.Linear, (0f, 0f), (0.5f, 10f), (1f, 0f))
                .SquashStretch("torso", (0f, 0f), (0.5f, 0.05f), (1f, 0f)))
            .Animation("kick", kickSeconds, a => a
                .Rotate("legR", Ease.Linear, (0f, 0f), (kickSeconds, 80f))
                .Translate("hip", Ease.Linear, (0f, 0f, 0f), (kickSeconds, 0.2f, 0f))
                .Tint("shirt", (0f, shirt), (kickSeconds, Color.White))
                .Visible("number", (0f, true), (kickSeconds / 2, false)))
            .Build();
    }
}
